using GM.SceneSwitch;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>The level's overlay screens: victory and defeat, the transition between loads, and the tuning panel.</summary>
internal static class LevelScreens
{
    public static void BuildEnd(Scene scene, Canvas ui, GManager manager, Camera camera)
    {
        var root = ui.SceneObject;

        var win = EndScreen(root, "Win Screen", LevelUI.WinScreen, "VICTORY!", "NEXT LEVEL", manager, out var winTitle, out var winButton);
        var winPanel = win.AddComponent<WinPanel>();
        winPanel.text = winTitle;
        winPanel.button = winButton;
        winPanel.duration = 0.8f;
        var confetti = scene.CreateObject("Confetti");
        confetti.Node.SetParent(camera.Node, false);
        confetti.Node.LocalPosition = new Vector3(0f, 2.5f, 8f);
        winPanel.conteffi = LevelParticles.Confetti.AddTo(confetti);
        manager.uIItems.winUI = win;

        var fail = EndScreen(root, "Fail Screen", LevelUI.FailScreen, "DEFEAT", "TRY AGAIN", manager, out var failTitle, out var failButton);
        var failPanel = fail.AddComponent<FailedPanel>();
        failPanel.text = failTitle;
        failPanel.button = failButton;
        failPanel.duration = 0.7f;
        manager.uIItems.failUI = fail;
    }

    private static SceneObject EndScreen(SceneObject root, string name, UIScreenStyle style, string title, string action, GManager manager, out SceneNode titleNode, out UIImage buttonImage)
    {
        var screen = LevelUI.CreateFill(root, name).SceneObject;
        var backdrop = screen.AddComponent<UIImage>();
        backdrop.Sprite = LevelUI.RectSprite;
        backdrop.Color = new Color(0f, 0f, 0f, 0f);
        var panel = LevelUI.CreatePanel(screen, style, new Vector2(0f, 40f), new Vector2(860f, 760f));
        var heading = LevelUI.CreateTitle(panel.SceneObject, style, title, new Vector2(0f, 170f));
        heading.RaycastTarget = false;
        titleNode = heading.Node;
        var note = LevelUI.CreateText(panel.SceneObject, "Note", name.StartsWith("Win", StringComparison.Ordinal) ? "The fortress has fallen." : "Your castle has fallen.", LevelUI.BodySize, LevelPalette.TextLight, new Vector2(0f, 20f), new Vector2(800f, 80f));
        note.RaycastTarget = false;
        var button = LevelUI.CreateButton(panel.SceneObject, "Next", action, Color.White, LevelPalette.TextDark, new Vector2(0f, -220f));
        button.OnClick.AddListener(manager.Next);
        buttonImage = button.GetComponent<UIImage>()!;
        screen.SetActive(false);
        return screen;
    }

    public static void BuildTransition(Scene scene)
    {
        // The panel sizes its cover and its opening in the camera's pixels, so its canvas is laid
        // out in screen pixels (scale factor 1), not for the reference height of the other screens.
        var canvas = scene.CreateObject("Transition").AddComponent<Canvas>();
        canvas.SortOrder = 200;
        var root = canvas.SceneObject;
        var panel = LevelUI.CreateFill(root, "Cover").SceneObject;
        // The opening only marks the stencil; the cover after it draws everywhere outside that mark.
        var opening = LevelUI.CreateImage(panel, "Opening", LevelUI.CircleSprite, Color.White, Vector2.Zero, Vector2.Zero);
        opening.WritesStencil = true;
        opening.RaycastTarget = false;
        var back = LevelUI.CreateRect(panel, "Back", Vector2.Zero, Vector2.One).SceneObject.AddComponent<SpriteMask>();
        back.Sprite = LevelUI.RectSprite;
        back.Color = LevelScene.TransitionCover;
        var fade = panel.AddComponent<SpriteFade>();
        fade.sprite = LevelUI.CircleSprite;
        fade.black = opening;
        fade.back = back;
        fade.duration = 0.55f;
        fade.easeIn = Ease.InQuad;
        fade.easeOut = Ease.OutQuad;
    }

    public static void BuildTuning(Scene scene, LevelHudParts hud)
    {
        var canvas = LevelUI.CreateCanvas(scene, "Tuning", sortOrder: 100);
        var changer = TuningPanelLayout.Build(scene, canvas.Node);
        var panel = changer.SceneObject;
        var close = LevelUI.CreateButton(panel, "Close", "CLOSE", LevelPalette.ButtonRetry, LevelPalette.TextLight, new Vector2(-24f, -24f), new Vector2(200f, 90f), new Vector2(1f, 1f));
        var toggle = canvas.SceneObject.AddComponent<TuningToggle>();
        toggle.panel = panel;
        hud.Tune.OnClick.AddListener(toggle.Toggle);
        close.OnClick.AddListener(toggle.Toggle);
    }
}
