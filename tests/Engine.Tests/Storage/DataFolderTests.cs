using System.Runtime.InteropServices;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private static readonly string s_root = Path.GetPathRoot(Path.GetTempPath())!;
    private static readonly string s_home = Path.Combine(s_root, "home", "ada");

    private static string At(params string[] parts) => Path.Combine([s_root, .. parts]);

    public static TheoryData<string, string, string?, string?, string?> Cases() => new()
    {
        // platform, VOLLEY_HOME, XDG_DATA_HOME, APPDATA, expected
        { "linux", At("games", "volley"), At("xdg"), null, At("games", "volley") },
        { "windows", At("games", "volley"), null, At("roaming"), At("games", "volley") },
        { "linux", "", At("xdg"), null, Path.Combine(At("xdg"), "volley") },
        { "linux", "", null, null, Path.Combine(s_home, ".local", "share", "volley") },
        { "linux", "", "relative/xdg", null, Path.Combine(s_home, ".local", "share", "volley") },
        { "windows", "", null, At("roaming"), Path.Combine(At("roaming"), "Volley") },
        { "windows", "", At("xdg"), At("roaming"), Path.Combine(At("roaming"), "Volley") },
        { "windows", "   ", null, At("roaming"), Path.Combine(At("roaming"), "Volley") },
        { "osx", "", At("xdg"), null, Path.Combine(s_home, "Library", "Application Support", "Volley") },
        { "osx", "", null, At("roaming"), Path.Combine(s_home, "Library", "Application Support", "Volley") },
        { "osx", "\t ", null, null, Path.Combine(s_home, "Library", "Application Support", "Volley") },
        { "linux", "", null, At("roaming"), Path.Combine(s_home, ".local", "share", "volley") },
        { "linux", "  ", At("xdg"), null, Path.Combine(At("xdg"), "volley") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_follows_VOLLEY_HOME_then_the_platform_convention(string platform, string volleyHome, string? xdg, string? appData, string? expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.OverrideVariable] = volleyHome,
            ["XDG_DATA_HOME"] = xdg,
            ["APPDATA"] = appData,
        };
        var os = platform switch
        {
            "windows" => OSPlatform.Windows,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Linux,
        };

        Assert.Equal(expected, DataFolder.ResolvePath(n => variables.GetValueOrDefault(n), os, s_home));
    }

    public static TheoryData<string, string> Platforms() => new()
    {
        // the platform the process runs on, the convention that applies
        { "windows", "windows" },
        { "osx", "osx" },
        { "linux", "linux" },
        { "freebsd", "linux" },
        { "unknown", "linux" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platform_gets_its_own_folder_convention(string runningOn, string convention)
    {
        var running = OSPlatform.Create(runningOn.ToUpperInvariant());

        var os = DataFolder.PlatformOf(p => p == running);

        Assert.Equal(OSPlatform.Create(convention.ToUpperInvariant()), os);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData(" \t\n", true)]
    [InlineData("games", false)]
    [InlineData(" games ", false)]
    public void A_VOLLEY_HOME_of_only_white_space_is_ignored_and_said_so(string? volleyHome, bool told)
    {
        var note = DataFolder.IgnoredOverride(n => n == DataFolder.OverrideVariable ? volleyHome : null);

        Assert.Equal(told, note != null);
        if (told)
            Assert.Contains(DataFolder.OverrideVariable, note!, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_home_folder_there_is_no_data_folder()
    {
        Assert.Null(DataFolder.ResolvePath(_ => null, OSPlatform.Linux, null));
        Assert.Null(DataFolder.ResolvePath(_ => null, OSPlatform.Windows, s_home, applicationData: null));
    }
}
