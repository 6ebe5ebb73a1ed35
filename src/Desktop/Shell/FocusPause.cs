using Raylib_cs;
using Volley.Game.Hud;

namespace Volley.Desktop.Shell;

/// <summary>Pauses the level when the window loses the focus: a game left alone must not play on. Window thread only.</summary>
internal sealed class FocusPause
{
    private bool _focused = true;

    /// <summary>Before the frame is stepped.</summary>
    public void Check(GameKeys? keys)
    {
        bool focused = Raylib.IsWindowFocused();
        // Only the moment the focus goes pauses: a window that never had it (no window manager) plays on.
        if (_focused && !focused && keys != null && !keys.IsDestroyed && keys.IsActiveAndEnabled)
            keys.FocusLost();
        _focused = focused;
    }
}
