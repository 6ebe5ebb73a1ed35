using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Input;
using Volley.Game.Hud;

namespace Volley.Desktop.Shell;

/// <summary>
/// Borderless fullscreen: F11 flips the player's fullscreen setting (stored with the other
/// settings, so the next run opens as it was left) and the window follows the setting. Works in
/// scenes that carry the player's settings (the level). Window thread only.
/// </summary>
internal sealed class FullscreenSwitch
{
    public const Key ToggleKey = Key.F11;

    private bool _borderless;

    /// <summary>After the frame is stepped: F11 pressed in it flips the setting of <paramref name="keys"/>.</summary>
    public static void HandleKeys(World world, GameKeys? keys)
    {
        if (keys != null && !keys.IsDestroyed && keys.IsActiveAndEnabled && world.Input.GetKeyDown(ToggleKey))
            keys.Change(s => s.Fullscreen = !s.Fullscreen);
    }

    /// <summary>After the keys: makes the window borderless fullscreen or not, as the setting says.</summary>
    public void Apply(GameKeys? keys)
    {
        if (keys == null || keys.IsDestroyed)
            return;
        bool want = keys.Settings.Fullscreen;
        if (want == _borderless)
            return;
        Raylib.ToggleBorderlessWindowed();
        _borderless = want;
    }
}
