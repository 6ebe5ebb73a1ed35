namespace Volley.Desktop.Tests;

/// <summary>A table of window runs, skipped or run like <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.FindXvfbRun() == null && !DesktopProcess.HasDisplay && !DesktopProcess.UnderCi)
            Skip = "no display and no xvfb-run: install Xvfb (apt-get install xvfb xauth) to run the window check";
    }
}
