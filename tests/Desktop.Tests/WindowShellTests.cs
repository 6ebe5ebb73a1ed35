using Volley.Desktop.Shell;
using Volley.Engine;
using Volley.Engine.Input;
using Volley.Engine.Storage;
using Volley.Game.Hud;

namespace Volley.Desktop.Tests;

/// <summary>The window's own keys, found without the game knowing of them: headless, no window.</summary>
public class WindowShellTests
{
    private static World TwoScenes(MemoryPreferences store)
    {
        var world = new World(store);
        world.RegisterScene("Level", s => s.CreateObject("Pause").AddComponent<GameKeys>());
        world.RegisterScene("Bare", s => s.CreateObject("Nothing"));
        return world;
    }

    private static void Press(World world, WindowShell shell, params Key[] keys)
    {
        foreach (var key in keys)
            world.Input.State.PressKey(key);
        world.Step(1f / 60f);
        shell.HandleKeys(world);
    }

    [Fact]
    public void F3_switches_the_overlay_in_every_scene_and_F11_flips_the_stored_fullscreen_setting_where_the_level_keeps_it()
    {
        var store = new MemoryPreferences();
        var world = TwoScenes(store);
        var shell = new WindowShell();
        world.LoadSceneNow("Level");
        var keys = world.ActiveScene!.FindComponent<GameKeys>()!;

        Press(world, shell, Key.F3, Key.F11);
        Assert.True(shell.Overlay.Visible);
        Assert.True(keys.Settings.Fullscreen);
        Assert.Equal(1, store.GetInt(PlayerSettings.FullscreenKey));

        Press(world, shell, Key.Space);
        Assert.True(shell.Overlay.Visible);
        Assert.True(keys.Settings.Fullscreen);

        // A scene without the level's keys: the overlay stays as it was and still switches; F11 has no setting to flip.
        world.LoadSceneNow("Bare");
        Press(world, shell);
        Assert.True(shell.Overlay.Visible);
        Assert.Null(shell.Keys);
        Press(world, shell, Key.F3, Key.F11);
        Assert.False(shell.Overlay.Visible);
        Assert.Equal(1, store.GetInt(PlayerSettings.FullscreenKey));

        // Back in a level the shell finds its new keys, with the stored setting.
        world.LoadSceneNow("Level");
        Press(world, shell, Key.F11);
        Assert.NotSame(keys, shell.Keys);
        Assert.False(shell.Keys!.Settings.Fullscreen);
        Assert.Equal(0, store.GetInt(PlayerSettings.FullscreenKey));
    }
}
