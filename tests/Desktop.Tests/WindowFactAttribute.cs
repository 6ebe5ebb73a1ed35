namespace Volley.Desktop.Tests;

/// <summary>
/// A test that opens a real window. It needs xvfb-run or a display; on a machine with neither it is
/// skipped with the reason, except under CI=true, where it runs (and fails) so a missing install
/// step cannot hide behind a skip.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.FindXvfbRun() == null && !DesktopProcess.HasDisplay && !DesktopProcess.UnderCi)
            Skip = "no display and no xvfb-run: install Xvfb (apt-get install xvfb xauth) to run the window check";
    }
}
