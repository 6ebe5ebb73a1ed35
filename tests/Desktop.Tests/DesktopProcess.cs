using System.Diagnostics;

namespace Volley.Desktop.Tests;

/// <summary>Runs the built desktop program as its own process, under Xvfb where it is installed.</summary>
internal static class DesktopProcess
{
    public const string XvfbRun = "xvfb-run";

    /// <summary>The program built beside the tests (the project reference copies it here).</summary>
    public static string ExecutablePath
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Volley.Desktop.exe" : "Volley.Desktop");
            return File.Exists(apphost) ? apphost : Path.Combine(dir, "Volley.Desktop.dll");
        }
    }

    /// <summary>Full path of xvfb-run on the PATH, or null.</summary>
    public static string? FindXvfbRun()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, XvfbRun);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs the program with <paramref name="args"/>: inside a fresh virtual X server of
    /// <paramref name="xvfbScreen"/> (width x height x depth) when xvfb-run is installed (so the test
    /// does not depend on the developer's screen), else on the display at hand.
    /// <paramref name="environment"/> entries with a null value are removed.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null, string xvfbScreen = "1280x1024x24")
    {
        var exe = ExecutablePath;
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        var xvfb = underXvfb ? FindXvfbRun() : null;
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(FirstServerNumber());
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 " + xvfbScreen);
            AddProgram(psi, exe);
        }
        else if (exe.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(exe);
        }
        else
        {
            psi.FileName = exe;
        }
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null)
                    psi.Environment.Remove(key);
                else
                    psi.Environment[key] = value;
            }
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish in time; stderr so far: {stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Where xvfb-run -a starts looking for a free display number. Its search is not atomic: two runs
    /// that start together from the same number may both pick it, and one then talks to the other's
    /// server and is refused. A random start keeps parallel runs (other test projects, other
    /// checkouts on the machine) apart.
    /// </summary>
    public static string FirstServerNumber() =>
        Random.Shared.Next(200, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void AddProgram(ProcessStartInfo psi, string exe)
    {
        if (exe.EndsWith(".dll", StringComparison.Ordinal))
            psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(exe);
    }
}
