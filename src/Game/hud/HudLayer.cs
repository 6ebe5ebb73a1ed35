using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Audio;

namespace Volley.Game.Hud;

/// <summary>The level's HUD layer, built with the scene: keys and pause, slot lights, shake, a mute button (below the tutorial's banner, which spans a portrait screen), the sound cues, the fit to the window's aspect.</summary>
public static class HudLayer
{
    public static GameKeys Build(Scene scene, Camera camera, SceneObject gameScreen, CanonManager board, UserInput input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = LevelUI.CreateCanvas(scene, "Pause", sortOrder: 150);
        // The pause screen is the menus' (the pause menu), set on the keys when the menus are built.
        var controls = canvas.SceneObject.AddComponent<GameKeys>();

        var mute = LevelUI.CreateButton(gameScreen, "Mute", "SOUND", LevelPalette.ButtonNeutral, LevelPalette.TextLight, new Vector2(-30f, -270f), new Vector2(200f, 80f), new Vector2(1f, 1f));
        var muteLabel = mute.SceneObject.Node.GetChild(0).SceneObject.GetComponent<UIText>()!;
        mute.OnClick.AddListener(controls.ToggleMute);
        mute.SceneObject.AddComponent<MuteLabel>().Bind(muteLabel, controls);

        camera.SceneObject.AddComponent<CameraShake>().keys = controls;
        camera.SceneObject.AddComponent<AspectFit>();
        canvas.SceneObject.AddComponent<GameSounds>();

        var lights = board.SceneObject.AddComponent<SlotHighlight>();
        lights.slots = board.targets;
        lights.maxLevel = input.maxLevel;
        lights.pads = [.. board.targets.Select(s => s.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!)];
        return controls;
    }
}
