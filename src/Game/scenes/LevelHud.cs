using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>
/// The level's screens before and during play: the start screen, and the in-game screen with the
/// money, the level label, the tuning and buy buttons. The game writes its money to a hidden text
/// (<c>texts.moneyText</c>); the amount shown counts towards the money itself.
/// </summary>
internal static class LevelHud
{
    public static LevelHudParts Build(Scene scene, Canvas ui, GManager manager)
    {
        var root = ui.SceneObject;
        // Counted afresh in every loaded level, for the end screens.
        scene.CreateObject("Level Tally").AddComponent<LevelTally>();
        var style = LevelUI.InGameScreen;

        var start = LevelUI.CreateFill(root, "Start Screen").SceneObject;
        var tap = start.AddComponent<UIImage>();
        tap.Color = LevelUI.StartScreen.Backdrop;
        var startButton = start.AddComponent<Button>();
        var startStyle = LevelUI.StartScreen;
        // Title and tagline keep to the sky above the enemy tower, the play button to the lane between the gates and the board.
        LevelUI.CreateText(start, "Title", "VOLLEY", LevelUI.TitleSize, LevelPalette.WinTitle, new Vector2(0f, -14f), new Vector2(1000f, 150f), new Vector2(0.5f, 1f));
        LevelUI.CreateText(start, "Tagline", "Merge cannons. Storm the fortress.", LevelUI.SmallSize, startStyle.Title, new Vector2(0f, -158f), new Vector2(1000f, 50f), new Vector2(0.5f, 1f));
        var hint = LevelUI.CreateImage(start, "Play", LevelUI.PillSprite, LevelPalette.ButtonPlay, new Vector2(0f, -170f), LevelUI.ButtonSize);
        hint.RaycastTarget = false;
        LevelUI.CreateText(hint.SceneObject, "Label", "TAP TO PLAY", LevelUI.ButtonTextSize, LevelPalette.TextLight, Vector2.Zero, LevelUI.ButtonSize).RaycastTarget = false;
        start.AddComponent<ScaleAni>();
        var startPop = hint.SceneObject.AddComponent<ScaleAni>();
        startPop.duration = 0.6f;
        startPop.ease = Ease.OutBack;
        startPop.easeForce = 1.7f;

        var game = LevelUI.CreateFill(root, "Game Screen").SceneObject;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var moneyPanel = LevelUI.CreateImage(game, "Money", LevelUI.PillSprite, style.Panel, new Vector2(30f, -30f), new Vector2(300f, 96f), topLeft);
        moneyPanel.RaycastTarget = false;
        var coin = LevelUI.CreateImage(moneyPanel.SceneObject, "Coin", LevelUI.CircleSprite, LevelPalette.Gold, new Vector2(18f, 0f), new Vector2(62f, 62f), new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        var money = LevelUI.CreateText(moneyPanel.SceneObject, "Amount", "0", LevelUI.HeadingSize * 0.8f, LevelPalette.TextLight, new Vector2(-20f, 0f), new Vector2(190f, 90f), new Vector2(1f, 0.5f));
        money.Alignment = TextAlignment.MiddleRight;
        money.RaycastTarget = false;
        money.SceneObject.AddComponent<MoneyCounter>().text = money;
        // The game writes the money to a hidden text; the counter above shows it counting.
        var value = scene.CreateObject("Money Value");
        manager.texts.moneyText = value.AddComponent<UIText>();
        value.SetActive(false);

        var levelText = LevelUI.CreateText(game, "Level", "Level 1", LevelUI.HeadingSize * 0.8f, LevelPalette.TextLight, new Vector2(0f, -40f), new Vector2(420f, 90f), new Vector2(0.5f, 1f));
        levelText.RaycastTarget = false;
        levelText.SceneObject.AddComponent<LevelLabel>().text = levelText;

        var tune = LevelUI.CreateButton(game, "Tune", "TUNE", LevelPalette.ButtonNeutral, LevelPalette.TextLight, new Vector2(-30f, -30f), new Vector2(200f, 96f), topRight);

        var buy = LevelUI.CreateButton(game, "Buy", "", style.Button, style.ButtonText, new Vector2(0f, 40f), new Vector2(460f, 150f), bottom);
        var buyLabel = LevelUI.ButtonLabel(buy);
        buyLabel.Text = "BUY CANNON";
        buyLabel.FontSize = LevelUI.BodySize;
        buyLabel.Rect!.AnchoredPosition = new Vector2(0f, 28f);
        var price = LevelUI.CreateText(buy.SceneObject, "Price", "0", LevelUI.HeadingSize * 0.8f, style.ButtonText, new Vector2(0f, -26f), new Vector2(400f, 80f));
        price.RaycastTarget = false;
        var press = buy.SceneObject.AddComponent<CustomButton>();
        press.moveY = -8f;
        press.moveDuration = 0.08f;
        press.ease = Ease.OutQuad;
        press.fade = LevelUI.CreateImage(buy.SceneObject, "Press", LevelUI.ButtonSprite, new Color(0f, 0f, 0f, 0f), Vector2.Zero, new Vector2(460f, 150f));
        press.fade.RaycastTarget = false;
        press.fadeTarget = 0.18f;

        game.SetActive(false);
        manager.uIItems.startUI = start;
        manager.uIItems.gameUI = game;
        startButton.OnClick.AddListener(() =>
        {
            start.SetActive(false);
            game.SetActive(true);
            manager.GameStart();
        });
        manager.onWin.AddListener(() => game.SetActive(false));
        manager.onFail.AddListener(() => game.SetActive(false));
        return new LevelHudParts(buy, price, tune, game, coin);
    }
}
