using System.Runtime.InteropServices;

namespace Volley.Engine.Storage;

/// <summary>
/// The per-user folder that holds the preferences file, the log file and the analytics file:
/// <c>VOLLEY_HOME</c> when set; otherwise <c>$XDG_DATA_HOME/volley</c> on Linux (default
/// <c>~/.local/share/volley</c>), <c>%APPDATA%\Volley</c> on Windows,
/// <c>~/Library/Application Support/Volley</c> on macOS. Other Unix systems follow the Linux rule.
/// Nothing here throws: a machine without a usable folder is reported, and callers then keep
/// their data in memory.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the folder (tests, portable installs).</summary>
    public const string OverrideVariable = "VOLLEY_HOME";

    /// <summary>The problem told when <see cref="ResolvePath()"/> finds no folder.</summary>
    internal const string NoFolderProblem = $"No data folder: neither {OverrideVariable} nor a home folder is known.";

    /// <summary>
    /// Where the folder is for the given environment, or null when nothing says (no home folder).
    /// A <c>VOLLEY_HOME</c> of only white space counts as unset (see <see cref="IgnoredOverride"/>).
    /// Pure: reads only its arguments. <paramref name="applicationData"/> is the Windows roaming
    /// application-data folder, used when <c>APPDATA</c> is not set.
    /// </summary>
    public static string? ResolvePath(Func<string, string?> variable, OSPlatform os, string? home, string? applicationData = null)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var overridden = variable(OverrideVariable);
        // A relative override is taken from the working folder.
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);

        if (os == OSPlatform.Windows)
        {
            var appData = NonEmpty(variable("APPDATA")) ?? NonEmpty(applicationData);
            return appData == null ? null : Path.Combine(appData, "Volley");
        }

        var homeFolder = NonEmpty(home);
        if (os == OSPlatform.OSX)
            return homeFolder == null ? null : Path.Combine(homeFolder, "Library", "Application Support", "Volley");

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = NonEmpty(variable("XDG_DATA_HOME"));
        if (xdg != null && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "volley");
        return homeFolder == null ? null : Path.Combine(homeFolder, ".local", "share", "volley");
    }

    /// <summary>
    /// The warning to give when <c>VOLLEY_HOME</c> is set but holds only white space, which
    /// <see cref="ResolvePath(Func{string, string?}, OSPlatform, string?, string?)"/> treats as unset; null otherwise.
    /// </summary>
    public static string? IgnoredOverride(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var overridden = variable(OverrideVariable);
        return overridden is { Length: > 0 } && string.IsNullOrWhiteSpace(overridden)
            ? $"{OverrideVariable} is set but holds only white space; it is ignored and the platform's default data folder is used."
            : null;
    }

    /// <summary>
    /// The platform whose folder convention applies, told by <paramref name="isPlatform"/> (which
    /// answers whether the process runs on the given platform): Windows, macOS, else the Linux rule.
    /// </summary>
    public static OSPlatform PlatformOf(Func<OSPlatform, bool> isPlatform)
    {
        ArgumentNullException.ThrowIfNull(isPlatform);
        if (isPlatform(OSPlatform.Windows))
            return OSPlatform.Windows;
        if (isPlatform(OSPlatform.OSX))
            return OSPlatform.OSX;
        return OSPlatform.Linux;
    }

    /// <summary>Where the folder is for this process, or null when it cannot be told. Does not create it.</summary>
    public static string? ResolvePath()
    {
        try
        {
            return ResolvePath(
                Environment.GetEnvironmentVariable,
                PlatformOf(RuntimeInformation.IsOSPlatform),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        }
        catch (ArgumentException)
        {
            // An environment variable holding characters no path may contain.
            return null;
        }
    }

    /// <summary>The exceptions a file operation raises for reasons outside the program (permissions, disk, bad paths).</summary>
    internal static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
