using System.Net.Sockets;

namespace Volley.Desktop.Tests;

/// <summary>
/// What the program checks before it opens a window: its command line, the screenshot path and the
/// display. None of these runs needs a display; each ends with one clear line and its exit code.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupChecksTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("volley-startup-");

    public void Dispose() => _dir.Delete(recursive: true);

    // A display number no X server here uses: nothing listens at its socket or its TCP port.
    private const string DeadDisplayNumber = "5917";

    [Theory]
    [InlineData(new[] { "--frames", "5", "--frames", "6" }, "--frames is given twice")]
    [InlineData(new[] { "--autoplay", "--size", "800x600", "--autoplay" }, "--autoplay is given twice")]
    [InlineData(new[] { "--frames", "1000001" }, "--frames needs a whole number of frames from 1 to 1000000")]
    [InlineData(new[] { "--units", "100001" }, "--units needs a whole number from 0 to 100000")]
    [InlineData(new[] { "--crowd", "20001" }, "--crowd is at most 20000 units, not '20001'")]
    [InlineData(new[] { "--crowd", "-1" }, "--crowd wants a whole number of 0 or more, not '-1'")]
    [InlineData(new[] { "--crowd", "lots" }, "--crowd wants a whole number of 0 or more, not 'lots'")]
    [InlineData(new[] { "--crowd", "--autoplay" }, "--crowd needs a value")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value")]
    [InlineData(new[] { "--size", "540by960" }, "--size needs WIDTHxHEIGHT in pixels, e.g. 540x960")]
    [InlineData(new[] { "--size", "65536x960" }, "--size needs WIDTHxHEIGHT in pixels, e.g. 540x960")]
    [InlineData(new[] { "--every", "2" }, "--every only goes with --save-frames")]
    [InlineData(new[] { "--version", "--frames", "3" }, "--version option cannot be combined with other arguments.")]
    public void A_refused_command_line_exits_with_2_and_the_usage_with_its_limits(string[] args, string expected)
    {
        var result = Run(args, NoDisplay());

        Assert.Equal(2, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, lines[0]);
        Assert.StartsWith("usage: Volley.Desktop", lines[1], StringComparison.Ordinal);
        Assert.Equal(DesktopOptions.Limits, lines[2]);
        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain("Exception", result.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "--help")]
    public void Help_lists_every_option_with_its_default_and_needs_no_display(params string[] args)
    {
        var result = Run(args, NoDisplay());

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(string.Empty, result.Stderr.Trim());
        foreach (var expected in new[] { "--frames <N>", "run until the window is closed", "--screenshot <PATH>", "--size <WxH>", "(default: 540x960)",
                     "--frame-stats", "--autoplay", "--show <MOMENT>", "--scene <NAME>", "(default: Level;",
                     "--units <N>", "--crowd <N>", "at most 20000", "--uncapped", "--save-frames <DIR>", "--every <N>", "[default: 1]", "--help", "--version" })
            Assert.Contains(expected, result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_version_of_the_build()
    {
        var result = Run(["--version"], NoDisplay());

        Assert.Equal(0, result.ExitCode);
        var version = typeof(DesktopOptions).Assembly.GetName().Version!;
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", result.Stdout.Trim());
    }

    [Theory]
    [InlineData("parent-is-a-file", "--screenshot: cannot write")]
    [InlineData("a-folder", "is a folder, not a file")]
    [InlineData("/proc/volley-shot.png", "--screenshot: cannot write")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_first_frame(string kind, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = kind switch
        {
            "parent-is-a-file" => Path.Combine(CreateFile("plain.txt"), "shot.png"),
            "a-folder" => _dir.CreateSubdirectory("shots.png").FullName,
            _ => kind,
        };

        // No display at all: a path refused up front says so before the display is even looked at.
        var result = Run(["--frames", "300", "--screenshot", path], NoDisplay());

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(path, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_folder_that_is_missing_is_made_and_nothing_is_left_in_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var folder = Path.Combine(_dir.FullName, "new", "shots");

        var result = Run(["--screenshot", Path.Combine(folder, "x.png")], NoDisplay());

        // The path was fine; the run then stopped at the missing display.
        Assert.Equal(3, result.ExitCode);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Theory]
    [InlineData(":" + DeadDisplayNumber, "(nothing answers at /tmp/.X11-unix/X" + DeadDisplayNumber + ")")]
    [InlineData(":" + DeadDisplayNumber + ".0", "(nothing answers at /tmp/.X11-unix/X" + DeadDisplayNumber + ")")]
    [InlineData("unix:" + DeadDisplayNumber, "(nothing answers at /tmp/.X11-unix/X" + DeadDisplayNumber + ")")]
    [InlineData("localhost:" + DeadDisplayNumber, "(localhost port 11917: Connection refused)")]
    [InlineData("127.0.0.1:" + DeadDisplayNumber + ".0", "(127.0.0.1 port 11917: Connection refused)")]
    [InlineData("nonsense", "(not of the form [host]:number)")]
    [InlineData(":99999", "(not of the form [host]:number)")]
    public void An_x_display_that_cannot_be_opened_is_named_and_the_program_exits_with_3(string display, string reason)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var result = Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, result.ExitCode);
        Assert.Equal($"cannot open display {display} {reason}", result.Stderr.Trim());
    }

    [Theory]
    [InlineData("no-runtime-dir", "(XDG_RUNTIME_DIR is not set, so its socket cannot be found)")]
    [InlineData("no-socket", "(nothing answers at {dir}/wayland-volley)")]
    [InlineData("plain-file", "(nothing answers at {dir}/wayland-volley)")]
    [InlineData("stale-socket", "(nothing answers at {dir}/wayland-volley)")]
    [InlineData("live-socket", "(the window library needs an X display: set DISPLAY, e.g. to the compositor's XWayland)")]
    public void A_wayland_display_alone_is_checked_at_its_socket(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var socketPath = Path.Combine(_dir.FullName, "wayland-volley");
        using var listener = kind == "live-socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        if (listener != null)
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            listener.Listen(4);
        }
        if (kind == "plain-file")
            File.WriteAllText(socketPath, "");
        if (kind == "stale-socket")
        {
            // The socket file of a compositor that has gone: it stays behind, nothing listens.
            using var gone = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            gone.Bind(new UnixDomainSocketEndPoint(socketPath));
        }

        var result = Run(["--frames", "5"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = "wayland-volley",
            ["XDG_RUNTIME_DIR"] = kind == "no-runtime-dir" ? null : _dir.FullName,
        });

        Assert.Equal(3, result.ExitCode);
        Assert.Equal($"cannot open display wayland-volley {reason.Replace("{dir}", _dir.FullName, StringComparison.Ordinal)}", result.Stderr.Trim());
    }

    private static Dictionary<string, string?> NoDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private string CreateFile(string name)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllText(path, "");
        return path;
    }

    private DesktopProcess.Result Run(string[] args, Dictionary<string, string?> environment)
    {
        environment["VOLLEY_HOME"] = Path.Combine(_dir.FullName, "home");
        return DesktopProcess.Run(args, underXvfb: false, environment, TimeSpan.FromMinutes(1));
    }
}
