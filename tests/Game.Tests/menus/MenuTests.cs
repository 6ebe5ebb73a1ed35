using Volley.Engine.Input;
using Volley.Engine.UI;
using Volley.Game.Hud;
using Volley.Game.Menus;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Menus;

/// <summary>The level's menus played through the keyboard and their buttons, in the authored scene.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly LevelFixture _level = new();

    public void Dispose() => _level.Dispose();

    private GameKeys Keys => _level.World.ActiveScene!.FindComponent<GameKeys>()!;

    private SceneObject Screen<T>() where T : Component =>
        _level.World.ActiveScene!.FindComponent<T>(includeInactive: true)!.SceneObject;

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        _level.World.Input.State.PressKey(key, modifiers);
        _level.Step();
    }

    private Scene LoadAndOpen()
    {
        var scene = _level.Load();
        // Past the opening of the cover.
        _level.StepSeconds(1.0);
        return scene;
    }

    [Fact]
    public void Keys_move_the_focus_through_the_pause_menu_and_enter_presses_the_focused_button()
    {
        LoadAndOpen();
        var keys = Keys;
        Press(Key.Escape);
        var pause = keys.pauseScreen!;
        var focus = pause.GetComponent<MenuFocus>()!;
        Assert.True(keys.IsPaused && pause.ActiveSelf);
        Assert.Equal(0, focus.Focused);

        Press(Key.Down);
        Assert.Equal(1, focus.Focused);
        Press(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(0, focus.Focused);
        Press(Key.Up);
        Assert.Equal(3, focus.Focused); // wraps to QUIT
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal(2, focus.Focused);
        Assert.Equal([false, false, true, false], focus.marks.Select(m => m!.ActiveSelf));

        // Enter on SETTINGS opens the settings; the pause menu takes no keys meanwhile.
        Press(Key.Enter);
        var settings = Screen<SettingsView>();
        Assert.True(settings.ActiveInScene);
        Assert.False(focus.Enabled);
        Press(Key.Down);
        Assert.Equal(2, focus.Focused);
        Assert.Equal(1, settings.GetComponent<MenuFocus>()!.Focused);

        // Esc closes the settings first, the game stays paused; then Enter on RESUME resumes.
        Press(Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.True(keys.IsPaused);
        focus.Focus(0);
        Press(Key.Enter);
        Assert.False(keys.IsPaused);
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void Settings_changed_in_the_menu_are_stored_and_found_again_by_the_next_run()
    {
        LoadAndOpen();
        Press(Key.Escape);
        Keys.pauseScreen!.GetComponent<MenuFocus>()!.Focus(2);
        Press(Key.Enter);
        var settings = Screen<SettingsView>();
        var view = settings.GetComponent<SettingsView>()!;
        // Music (first item) two steps down, effects one up, shake off, fullscreen on.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Down);
        Press(Key.Right);
        Press(Key.Down);
        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal("CAMERA SHAKE: OFF", view.shakeLabel.Text);
        Assert.Equal("FULLSCREEN: ON", view.fullscreenLabel.Text);
        Assert.Equal("MUSIC 30%", view.musicLabel.Text);

        // A new run on the same store.
        using var next = new LevelFixture();
        foreach (var key in new[] { PlayerSettings.VolumeKey, PlayerSettings.MusicVolumeKey })
            next.Preferences.SetFloat(key, _level.Preferences.GetFloat(key, -1f));
        foreach (var key in new[] { PlayerSettings.ShakeKey, PlayerSettings.FullscreenKey, PlayerSettings.MutedKey })
            next.Preferences.SetInt(key, _level.Preferences.GetInt(key, -1));
        next.Load();
        next.Step();
        var s = next.World.ActiveScene!.FindComponent<GameKeys>()!.Settings;
        Assert.Equal((0.3f, 0.8f, false, true), (s.MusicVolume, s.Volume, s.CameraShake, s.Fullscreen), new ApproxSettings());
        var shown = next.World.ActiveScene.FindComponent<SettingsView>(includeInactive: true)!;
        shown.SceneObject.SetActive(true);
        Assert.Equal(0.3f, shown.music.Value, 3);
        Assert.Equal("EFFECTS 80%", shown.effectsLabel.Text);
    }

    private sealed class ApproxSettings : IEqualityComparer<(float, float, bool, bool)>
    {
        public bool Equals((float, float, bool, bool) a, (float, float, bool, bool) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && a.Item3 == b.Item3 && a.Item4 == b.Item4;

        public int GetHashCode((float, float, bool, bool) obj) => 0;
    }

    [Fact]
    public void An_earlier_level_chosen_from_the_list_plays_without_lowering_the_stored_progress()
    {
        _level.Preferences.SetInt(GManager.LevelKey, 4);
        LoadAndOpen();
        Assert.Equal("LEVEL 5", _level.World.ActiveScene!.FindComponent<LevelToPlay>()!.text.Text);
        var start = GManager.instance.uIItems.startUI.GetComponent<MenuFocus>()!;
        start.Focus(1);
        Press(Key.Enter);
        var list = Screen<LevelList>().GetComponent<LevelList>()!;
        Assert.Equal(5, list.buttons.Count(b => b.SceneObject.ActiveSelf));
        Assert.Equal("2", list.labels[1].Text);

        // The second button: level index 1.
        _level.Tap(list.buttons[1].GetComponent<UIImage>()!);
        var old = _level.World.ActiveScene;
        Assert.True(_level.StepUntil(() => _level.World.ActiveScene != old, 3.0));
        Assert.Equal(1, GManager.instance.level);
        Assert.Equal(4, _level.StoredLevel);
        _level.Step();
        Assert.Equal("LEVEL 2", _level.World.ActiveScene!.FindComponent<LevelToPlay>()!.text.Text);

        // Won, it still leaves the progress at 4, and the end screen goes on with the level after it.
        GManager.instance.GameStart();
        GManager.instance.GameWin();
        Assert.Equal(4, _level.StoredLevel);
        GManager.instance.Next();
        old = _level.World.ActiveScene;
        Assert.True(_level.StepUntil(() => _level.World.ActiveScene != old, 3.0));
        Assert.Equal(2, GManager.instance.level);

        // The choice lasts one load: a load of its own plays the stored level again.
        _level.World.LoadSceneNow(Volley.Game.Scenes.Levels.Level);
        Assert.Equal(4, GManager.instance.level);
        Assert.Equal(4, _level.StoredLevel);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4, 0, 5)]
    [InlineData(11, 0, 12)]
    [InlineData(20, 9, 12)] // more levels than buttons: the last twelve reached
    [InlineData(-3, 0, 1)] // a damaged store: the first level only
    public void The_level_select_lists_the_levels_reached(int stored, int first, int shown)
    {
        _level.Preferences.SetInt(GManager.LevelKey, stored);
        LoadAndOpen();
        var start = GManager.instance.uIItems.startUI.GetComponent<MenuFocus>()!;
        start.Focus(1);
        Press(Key.Enter);
        var list = Screen<LevelList>().GetComponent<LevelList>()!;
        var visible = list.buttons.Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(shown, visible.Count);
        Assert.Equal(first, list.First);
        Assert.Equal((first + shown).ToString(System.Globalization.CultureInfo.InvariantCulture), list.labels[shown - 1].Text);
        // The keys skip the hidden buttons: from the last level shown, Tab goes to BACK.
        var focus = list.GetComponent<MenuFocus>()!;
        focus.Focus(shown - 1);
        Press(Key.Tab);
        Assert.Equal(MenuLayer.LevelSlots, focus.Focused);
    }

    [Fact]
    public void A_press_on_a_slider_sets_the_volume_where_it_lands()
    {
        LoadAndOpen();
        var start = GManager.instance.uIItems.startUI.GetComponent<MenuFocus>()!;
        start.Focus(2);
        Press(Key.Enter);
        var view = Screen<SettingsView>().GetComponent<SettingsView>()!;
        _level.Tap(view.effects.GetComponent<UIImage>()!);
        Assert.Equal(0.5f, view.effects.Value, 2);
        Assert.Equal(0.5f, _level.Preferences.GetFloat(PlayerSettings.VolumeKey, -1f), 2);
        Assert.Equal("EFFECTS 50%", view.effectsLabel.Text);
    }

    [Fact]
    public void Restart_from_the_pause_menu_leaves_nothing_of_the_old_level_behind()
    {
        // What a fresh level holds a second after its load.
        var first = LoadAndOpen();
        var fresh = (_level.World.Routines.ActiveCount, _level.World.Tweens.ActiveCount, first.Objects.Count);

        // Played a while, then restarted from the pause menu.
        GManager.instance.uIItems.startUI.GetComponent<Button>()!.OnClick.Invoke();
        GManager.instance.datas.money += 1000;
        CanonManager.instance.Spawn();
        CanonManager.instance.Spawn();
        _level.StepSeconds(3.0);
        int level = GManager.instance.level;
        Press(Key.Escape);
        var pause = Keys.pauseScreen!.GetComponent<MenuFocus>()!;
        pause.Focus(1);
        Press(Key.Enter);
        Assert.True(_level.StepUntil(() => _level.World.ActiveScene != first, 3.0));
        var second = _level.World.ActiveScene!;
        _level.StepSeconds(1.0);

        Assert.Equal(fresh, (_level.World.Routines.ActiveCount, _level.World.Tweens.ActiveCount, second.Objects.Count));
        Assert.Equal(level, GManager.instance.level);
        Assert.Equal(GState.Start, GManager.gState);
        Assert.False(Keys.IsPaused);
        Assert.Empty(_level.Errors());
    }

    [Fact]
    public void Quit_from_the_pause_menu_asks_the_world_to_quit_and_discards_the_scene()
    {
        LoadAndOpen();
        GManager.instance.uIItems.startUI.GetComponent<Button>()!.OnClick.Invoke();
        _level.StepSeconds(2.0);
        Press(Key.Escape);
        var pause = Keys.pauseScreen!.GetComponent<MenuFocus>()!;
        pause.Focus(3);
        Assert.True(_level.World.Routines.ActiveCount + _level.World.Tweens.ActiveCount > 0);

        Press(Key.Enter);

        Assert.True(_level.World.QuitRequested);
        Assert.Null(_level.World.ActiveScene);
        Assert.Equal((0, 0), (_level.World.Routines.ActiveCount, _level.World.Tweens.ActiveCount));
        Assert.Empty(_level.Errors());
    }
}
