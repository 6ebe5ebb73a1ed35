namespace Volley.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. Without a display server the native windowing
/// library aborts the process, so the program asks before its first drawing call.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run";

    /// <summary>
    /// True when a display is available: on Linux and the BSDs an X11 or Wayland display is named in
    /// the environment; other systems always have one.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY"))
            || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
