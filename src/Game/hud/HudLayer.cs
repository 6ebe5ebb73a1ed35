using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Audio;

namespace Volley.Game.Hud;

/// <summary>The level's HUD layer, built with the scene: keys and pause, slot lights, shake, a mute button (below the tutorial's banner, which spans a portrait screen), the sound cues, the fit to the window's aspect.</summary>
public static class HudLayer
{
    public static GameKeys Build(Scene scene, Camera camera, SceneObject gameScreen, UIImage? coin, CanonManager board, UserInput input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = LevelUI.CreateCanvas(scene, "Pause", sortOrder: 150);
        // The pause screen is the menus' (the pause menu), set on the keys when the menus are built.
        var controls = canvas.SceneObject.AddComponent<GameKeys>();

        var mute = LevelUI.CreateButton(gameScreen, "Mute", "SOUND", LevelPalette.ButtonNeutral, LevelPalette.TextLight, new Vector2(-30f, -270f), new Vector2(200f, 80f), new Vector2(1f, 1f));
        var muteLabel = LevelUI.ButtonLabel(mute);
        mute.OnClick.AddListener(controls.ToggleMute);
        mute.SceneObject.AddComponent<MuteLabel>().Bind(muteLabel, controls);

        camera.SceneObject.AddComponent<CameraShake>().keys = controls;
        camera.SceneObject.AddComponent<AspectFit>();
        var sounds = canvas.SceneObject.AddComponent<GameSounds>();
        if (gameScreen.GetComponentInChildren<BuyButton>(includeInactive: true) is { } buy)
        {
            buy.sounds = sounds;
            controls.buy = buy;
        }

        var lights = board.SceneObject.AddComponent<SlotHighlight>();
        lights.slots = board.targets;
        lights.maxLevel = input.maxLevel;
        lights.input = input;
        board.SceneObject.AddComponent<MergePop>().slots = board.targets;

        // Coins fly from kills to the money counter's coin, over everything else on the level's canvas.
        var canvasRoot = gameScreen.Node.Parent?.SceneObject;
        if (coin != null && canvasRoot != null)
        {
            var flight = canvasRoot.AddComponent<CoinFlight>();
            flight.target = coin;
            flight.canvas = canvasRoot;
            // A win sends its coins to the money earned on the win screen.
            if (scene.FindComponent<GManager>(includeInactive: true)?.uIItems.winUI is { } winScreen
                && winScreen.GetComponent<EndResults>() is { } results && results.values.Length > (int)EndResults.Figure.Earned)
                flight.winTarget = results.values[(int)EndResults.Figure.Earned];
        }

        if (scene.FindComponent<Base>(includeInactive: true) is { } playerBase
            && playerBase.SceneObject.GetComponentInChildren<HitPointText>(includeInactive: true) is { } hpLabel)
            hpLabel.SceneObject.AddComponent<HitFlash>().Bind(hpLabel.SceneObject.GetComponent<WorldText>()!, () => playerBase.IsDestroyed ? 0 : playerBase.hp);
        if (scene.FindComponent<EnemyBase>(includeInactive: true) is { hpText: { } enemyLabel } enemyBase)
        {
            // The enemy's label is red already: its hits flash white.
            var enemyFlash = enemyLabel.SceneObject.AddComponent<HitFlash>();
            enemyFlash.Bind(enemyLabel, () => enemyBase.IsDestroyed ? 0 : enemyBase.hp);
            enemyFlash.flashColor = Color.White;
        }
        lights.pads = [.. board.targets.Select(s => s.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!)];
        return controls;
    }
}
