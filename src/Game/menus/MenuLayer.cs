using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Menus;

/// <summary>
/// The level's menus, built with the scene on a canvas of their own above the HUD: the pause menu
/// (Resume, Restart level, Settings, Quit) that <see cref="GameKeys"/> shows while paused, the
/// settings screen, the level select, and on the start screen the level to play with buttons to
/// the level select and the settings. Every menu works with the keyboard (<see cref="MenuFocus"/>);
/// Esc closes the settings or the level select before it pauses or resumes.
/// </summary>
public static class MenuLayer
{
    public const string PauseTitle = "PAUSED";
    public const string SettingsTitle = "SETTINGS";
    public const string LevelsTitle = "LEVELS";

    /// <summary>Buttons of the level select (three columns).</summary>
    public const int LevelSlots = 12;

    public static readonly Vector2 MenuButtonSize = new(560f, 130f);

    /// <summary>What <see cref="Build"/> made, for the window's scripted moments and for checks.</summary>
    public sealed record Parts(SceneObject Pause, SceneObject Settings, SceneObject Levels, MenuFocus StartFocus, MenuFocus PauseFocus, MenuFocus SettingsFocus, MenuFocus LevelsFocus);

    public static Parts Build(Scene scene, GameKeys keys, GManager manager, SceneObject startScreen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(startScreen);
        var canvas = LevelUI.CreateCanvas(scene, "Menus", sortOrder: 160);
        var root = canvas.SceneObject;

        // Leaves the menus and the pause and loads the level again to play level (an index from 0).
        void PlayLevel(int level)
        {
            GManager.PlayLevelOnce(level);
            keys.Resume();
            manager.ReloadScene();
        }

        // Pause menu.
        var pause = Screen(root, "Pause Screen", PauseTitle, new Vector2(860f, 1100f), 400f, out var pausePanel);
        var pauseFocus = pause.AddComponent<MenuFocus>();
        var resume = MenuButton(pausePanel, pauseFocus, "Resume", "RESUME", LevelPalette.ButtonPlay, new Vector2(0f, 180f));
        var restart = MenuButton(pausePanel, pauseFocus, "Restart", "RESTART LEVEL", LevelPalette.ButtonNeutral, new Vector2(0f, 20f));
        var openSettings = MenuButton(pausePanel, pauseFocus, "Settings", "SETTINGS", LevelPalette.ButtonNeutral, new Vector2(0f, -140f));
        var quit = MenuButton(pausePanel, pauseFocus, "Quit", "QUIT", LevelPalette.ButtonRetry, new Vector2(0f, -300f));
        resume.OnClick.AddListener(keys.Resume);
        restart.OnClick.AddListener(() => PlayLevel(manager.level));
        quit.OnClick.AddListener(() => keys.World.RequestQuit());
        keys.pauseScreen = pause;
        pause.SetActive(false);

        // Settings.
        var settings = Screen(root, "Settings Screen", SettingsTitle, new Vector2(860f, 1300f), 520f, out var settingsPanel);
        var settingsFocus = settings.AddComponent<MenuFocus>();
        var view = settings.AddComponent<SettingsView>();
        view.keys = keys;
        view.music = Slider(settingsPanel, settingsFocus, "Music", new Vector2(0f, 270f), out view.musicLabel);
        view.effects = Slider(settingsPanel, settingsFocus, "Effects", new Vector2(0f, 60f), out view.effectsLabel);
        var shake = MenuButton(settingsPanel, settingsFocus, "Shake", "CAMERA SHAKE", LevelPalette.ButtonNeutral, new Vector2(0f, -140f), new Vector2(680f, 120f));
        var fullscreen = MenuButton(settingsPanel, settingsFocus, "Fullscreen", "FULLSCREEN", LevelPalette.ButtonNeutral, new Vector2(0f, -290f), new Vector2(680f, 120f));
        view.shakeLabel = LevelUI.ButtonLabel(shake);
        view.fullscreenLabel = LevelUI.ButtonLabel(fullscreen);
        shake.OnClick.AddListener(view.ToggleShake);
        fullscreen.OnClick.AddListener(view.ToggleFullscreen);
        var settingsBack = MenuButton(settingsPanel, settingsFocus, "Back", "BACK", LevelPalette.ButtonPlay, new Vector2(0f, -470f), new Vector2(400f, 120f));
        settings.SetActive(false);

        // Level select.
        var levels = Screen(root, "Level Select", LevelsTitle, new Vector2(860f, 1300f), 520f, out var levelsPanel);
        var levelsFocus = levels.AddComponent<MenuFocus>();
        var list = levels.AddComponent<LevelList>();
        for (int i = 0; i < LevelSlots; i++)
        {
            int slot = i;
            var at = new Vector2(((i % 3) - 1) * 240f, 330f - (i / 3) * 170f);
            var b = MenuButton(levelsPanel, levelsFocus, "Level " + (i + 1).ToString(CultureInfo.InvariantCulture), "", LevelPalette.ButtonNeutral, at, new Vector2(200f, 130f));
            list.buttons.Add(b);
            list.labels.Add(LevelUI.ButtonLabel(b));
            b.OnClick.AddListener(() => list.Choose(slot));
        }
        list.Chosen += PlayLevel;
        var levelsBack = MenuButton(levelsPanel, levelsFocus, "Back", "BACK", LevelPalette.ButtonPlay, new Vector2(0f, -470f), new Vector2(400f, 120f));
        levels.SetActive(false);

        // The start screen: the level to play, and the way to the level select and the settings.
        var startFocus = startScreen.AddComponent<MenuFocus>();
        startFocus.onlyWhileRunning = true;
        var levelText = LevelUI.CreateText(startScreen, "Level To Play", "LEVEL", LevelUI.HeadingSize, LevelPalette.TextLight, new Vector2(0f, -40f), new Vector2(800f, 100f));
        levelText.RaycastTarget = false;
        levelText.SceneObject.AddComponent<LevelToPlay>().text = levelText;
        var playPill = Child(startScreen, "Play");
        startFocus.items.Add(startScreen);
        startFocus.marks.Add(playPill != null ? Mark(playPill, LevelUI.ButtonSize) : null);
        var corner = new Vector2(280f, 100f);
        var toLevels = MenuButton(startScreen, startFocus, "Levels", LevelsTitle, LevelPalette.ButtonNeutral, new Vector2(30f, 40f), corner, new Vector2(0f, 0f));
        var toSettings = MenuButton(startScreen, startFocus, "Settings", SettingsTitle, LevelPalette.ButtonNeutral, new Vector2(-30f, 40f), corner, new Vector2(1f, 0f));

        // Opening a menu over another hands it the keys; closing it gives them back.
        MenuFocus? under = null;
        SceneObject? open = null;
        SceneObject? hidden = null;
        void Open(SceneObject menu, MenuFocus from, SceneObject? hide = null)
        {
            under = from;
            from.Enabled = false;
            // The pause menu's panel would show through the settings' panel.
            hidden = hide;
            hide?.SetActive(false);
            open = menu;
            menu.SetActive(true);
        }
        bool Close()
        {
            if (open == null || open.IsDestroyed || !open.ActiveSelf)
                return false;
            open.SetActive(false);
            open = null;
            if (under != null && !under.IsDestroyed)
                under.Enabled = true;
            if (hidden != null && !hidden.IsDestroyed)
                hidden.SetActive(true);
            hidden = null;
            return true;
        }
        toLevels.OnClick.AddListener(() => Open(levels, startFocus));
        toSettings.OnClick.AddListener(() => Open(settings, startFocus));
        openSettings.OnClick.AddListener(() => Open(settings, pauseFocus, pausePanel));
        settingsBack.OnClick.AddListener(() => Close());
        levelsBack.OnClick.AddListener(() => Close());
        keys.escape = Close;
        // Resuming (Esc, focus back) leaves no menu of the pause open.
        keys.Paused += paused =>
        {
            if (!paused && ReferenceEquals(under, pauseFocus))
                Close();
        };
        return new Parts(pause, settings, levels, startFocus, pauseFocus, settingsFocus, levelsFocus);
    }

    private static SceneObject Screen(SceneObject root, string name, string title, Vector2 panelSize, float titleY, out SceneObject panel)
    {
        var screen = LevelUI.CreateFill(root, name).SceneObject;
        // The dimming takes the presses that miss the menu, so nothing behind it gets them.
        var dim = screen.AddComponent<UIImage>();
        dim.Sprite = LevelUI.RectSprite;
        dim.Color = LevelPalette.Backdrop;
        panel = LevelUI.CreatePanel(screen, LevelUI.StartScreen, Vector2.Zero, panelSize).SceneObject;
        LevelUI.CreateText(panel, "Title", title, LevelUI.HeadingSize * 1.4f, LevelPalette.WinTitle, new Vector2(0f, titleY), new Vector2(800f, 140f)).RaycastTarget = false;
        return screen;
    }

    private static Button MenuButton(SceneObject parent, MenuFocus focus, string name, string label, Color color, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var s = size ?? MenuButtonSize;
        var button = LevelUI.CreateButton(parent, name, label, color, LevelPalette.TextLight, position, s, anchor);
        focus.items.Add(button.SceneObject);
        focus.marks.Add(Mark(button.SceneObject, s));
        return button;
    }

    /// <summary>The focus mark: a gold bar under the item.</summary>
    private static SceneObject Mark(SceneObject item, Vector2 size)
    {
        var mark = LevelUI.CreateImage(item, "Focus", LevelUI.PillSprite, LevelPalette.Gold, new Vector2(0f, -size.Y * 0.5f - 16f), new Vector2(size.X * 0.8f, 12f));
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    private static SceneObject? Child(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.Node.ChildCount; i++)
        {
            var child = parent.Node.GetChild(i).SceneObject;
            if (child.Name == name)
                return child;
        }
        return null;
    }

    private static MenuSlider Slider(SceneObject panel, MenuFocus focus, string name, Vector2 position, out UIText label)
    {
        label = LevelUI.CreateText(panel, name + " Label", name.ToUpperInvariant(), LevelUI.BodySize, LevelPalette.TextLight, position + new Vector2(0f, 60f), new Vector2(700f, 70f));
        label.RaycastTarget = false;
        // A tall transparent target around the thin track: easy to hit with the pointer.
        var area = LevelUI.CreateImage(panel, name, LevelUI.RectSprite, new Color(0f, 0f, 0f, 0f), position - new Vector2(0f, 20f), new Vector2(680f, 90f));
        var track = LevelUI.CreateImage(area.SceneObject, "Track", LevelUI.PillSprite, new Color(1f, 1f, 1f, 0.25f), Vector2.Zero, new Vector2(600f, 22f));
        track.RaycastTarget = false;
        var fill = LevelUI.CreateImage(track.SceneObject, "Fill", LevelUI.PillSprite, LevelPalette.ButtonPlay, Vector2.Zero, new Vector2(0f, 22f), new Vector2(0f, 0.5f));
        fill.RaycastTarget = false;
        var knob = LevelUI.CreateImage(track.SceneObject, "Knob", LevelUI.CircleSprite, Color.White, Vector2.Zero, new Vector2(56f, 56f), new Vector2(0f, 0.5f));
        knob.Rect!.Pivot = new Vector2(0.5f);
        knob.RaycastTarget = false;
        var slider = area.SceneObject.AddComponent<MenuSlider>();
        slider.track = track.Rect!;
        slider.fill = fill.Rect!;
        slider.knob = knob.Rect!;
        focus.items.Add(area.SceneObject);
        focus.marks.Add(Mark(area.SceneObject, new Vector2(680f, 50f)));
        return slider;
    }
}
