using Volley.Engine.Input;

namespace Volley.Game.Hud;

/// <summary>
/// The level's keys and pause: Esc closes an open menu (<see cref="escape"/>) or else pauses and resumes, Space buys a cannon while a
/// level is being played, M mutes (F1 is the tuning panel's own; F3 and F11 are the window's). Keys an input field takes while it is being edited never get here
/// (the engine routes them to the field). While paused the game clock stands still, so no unit
/// moves, fires or strikes; the pause screen is the pause menu. The window tells
/// <see cref="FocusLost"/> when it loses the focus. Settings changes, the window's fullscreen
/// among them (<see cref="Change"/>), are written to the preferences store at once.
/// </summary>
public sealed class GameKeys : Component
{
    /// <summary>Shown exactly while paused.</summary>
    public SceneObject? pauseScreen;

    /// <summary>The buy button Space presses (so a refused buy looks and sounds the same); none: Space buys on the board directly.</summary>
    public BuyButton? buy;

    public PlayerSettings Settings { get; private set; } = new();

    public bool IsPaused => World.Time.Paused;

    /// <summary>Asked first when Esc is pressed: true when it closed a menu, and Esc does nothing more.</summary>
    public Func<bool>? escape;

    /// <summary>Raised when the game pauses (true) or resumes (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised after a setting changed (mute, volume, shake, fullscreen).</summary>
    public event Action<PlayerSettings>? SettingsChanged;

    protected override void OnCreate()
    {
        Settings = PlayerSettings.Load(World.Preferences, World.Log);
    }

    protected override void Start()
    {
        // A scene (re)load never starts paused.
        World.Time.Paused = false;
        pauseScreen?.SetActive(false);
    }

    protected override void OnDeactivate()
    {
        if (World.Time.Paused)
            SetPaused(false);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) && escape?.Invoke() != true)
            SetPaused(!IsPaused);
        if (input.GetKeyDown(Key.M))
            ToggleMute();
        if (input.GetKeyDown(Key.Space) && !IsPaused && GManager.gState == GState.Playing && CanonManager.instance != null)
        {
            if (buy != null && !buy.IsDestroyed)
                buy.Press();
            else
                CanonManager.instance.Spawn();
        }
    }

    public void Pause() => SetPaused(true);

    public void Resume() => SetPaused(false);

    /// <summary>The window lost the focus: pause (a game left alone must not play on).</summary>
    public void FocusLost() => SetPaused(true);

    public void ToggleMute() => Change(s => s.Muted = !s.Muted);

    /// <summary>Applies <paramref name="edit"/> to the settings, stores them and tells the listeners.</summary>
    public void Change(Action<PlayerSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        edit(Settings);
        Settings.Save(World.Preferences);
        SettingsChanged?.Invoke(Settings);
    }

    private void SetPaused(bool paused)
    {
        World.Time.Paused = paused;
        if (pauseScreen != null && !pauseScreen.IsDestroyed)
            pauseScreen.SetActive(paused);
        Paused?.Invoke(paused);
    }
}
