using Volley.Engine;
using Volley.Game.Audio;
using Volley.Game.Hud;

namespace Volley.Desktop.Shell;

/// <summary>
/// What the window adds around the game: the frame-time overlay (F3), borderless fullscreen (F11)
/// and the pause when the focus goes. It finds the game's pieces in the active scene
/// (<see cref="ScenePieces"/>); the game knows nothing of it. The window loop calls, each frame:
/// <see cref="BeforeStep"/>, the engine step, <see cref="AfterStep"/>, <see cref="ApplyWindowMode"/>,
/// drawing with <see cref="Draw"/> after the scene, then <see cref="AddFrame"/>. Window thread only.
/// </summary>
internal sealed class WindowShell
{
    private readonly ScenePieces _pieces = new();
    private readonly FocusPause _focus = new();
    private readonly FullscreenSwitch _fullscreen = new();

    public FrameOverlay Overlay { get; } = new();

    /// <summary>The level's keys and settings in the active scene, or null.</summary>
    public GameKeys? Keys => _pieces.Keys;

    /// <summary>The level's sound cues in the active scene, or null.</summary>
    public GameSounds? Sounds => _pieces.Sounds;

    public void BeforeStep(World world)
    {
        _pieces.Follow(world);
        _focus.Check(_pieces.Keys);
    }

    /// <summary>The window's keys of the frame just stepped.</summary>
    public void AfterStep(World world) => HandleKeys(world);

    /// <summary>Before a frame is drawn: the window made borderless fullscreen or not, as the settings say.</summary>
    public void ApplyWindowMode()
    {
        _fullscreen.Apply(_pieces.Keys);
    }

    /// <summary>The window's keys pressed in the frame just stepped (F3, F11); no drawing library involved.</summary>
    public void HandleKeys(World world)
    {
        // A scene loaded at the end of the step has pieces of its own.
        _pieces.Follow(world);
        Overlay.HandleKeys(world);
        FullscreenSwitch.HandleKeys(world, _pieces.Keys);
    }

    public void AddFrame(double milliseconds) => Overlay.AddFrame(milliseconds);

    /// <summary>Inside the drawing of the frame, after the scene.</summary>
    public void Draw(World world)
    {
        var crowd = _pieces.Crowd;
        int units = crowd != null && !crowd.IsDestroyed ? crowd.allies.Count + crowd.enemys.Count : 0;
        var keeper = _pieces.Keeper;
        Overlay.Draw(world, units, keeper != null && !keeper.IsDestroyed ? keeper.crowd : 0);
    }
}
