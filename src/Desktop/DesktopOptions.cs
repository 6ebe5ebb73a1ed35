using System.Globalization;

namespace Volley.Desktop;

/// <summary>
/// The command line of the desktop program. The game itself needs none of these; they serve checks,
/// demos and measurements.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Most soldiers <c>--units</c> may ask for.</summary>
    public const int MaxUnits = 100_000;

    /// <summary>Most frames <c>--frames</c> may ask for: over four hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>Least and most pixels of either side of <c>--size</c>.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>The bounds of the options that size what the program keeps, printed after <see cref="Usage"/>.</summary>
    public static readonly string Limits = string.Create(CultureInfo.InvariantCulture,
        $"limits: --frames 1 to {MaxFrames}, --units 0 to {MaxUnits}, --size {MinSide} to {MaxSide} pixels a side; each option at most once");

    /// <summary>Quit after this many frames (0: run until the window is closed).</summary>
    public int Frames { get; private set; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Print frame-time percentiles and frames per second at exit.</summary>
    public bool FrameStats { get; private set; }

    /// <summary>Let the scripted player play (used by the game's scene when it exists).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>A scripted moment ("paused", "drag", "win", "fail", "next", "retry"; see <see cref="Demo"/>), or null.</summary>
    public string? Show { get; private set; }

    /// <summary>The scene to start instead of the default one, or null.</summary>
    public string? Scene { get; private set; }

    /// <summary>Number of soldiers the showcase puts on the field (measurements), or null for its default.</summary>
    public int? Units { get; private set; }

    /// <summary>Ignore the frame-rate cap of the engine (measurements).</summary>
    public bool Uncapped { get; private set; }

    /// <summary>Folder to save frames into as numbered PNGs (each with a JSON of what is where on it), or null.</summary>
    public string? SaveFramesPath { get; private set; }

    /// <summary>With <see cref="SaveFramesPath"/>: save every this many frames (1: every frame).</summary>
    public int SaveEvery { get; private set; } = 1;

    /// <summary>The scripted moments <c>--show</c> offers.</summary>
    public static readonly string[] ShowMoments = ["paused", "drag", "refused", "merge", "win", "fail", "next", "retry"];

    public const string Usage =
        "usage: Volley.Desktop [--frames N] [--screenshot PATH] [--size WxH] [--frame-stats] " +
        "[--autoplay] [--show paused|drag|refused|merge|win|fail|next|retry] [--scene NAME] [--units N] [--uncapped] " +
        "[--save-frames DIR [--every N]]";

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns null and sets <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool everyGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A second value would silently win over the first; say so instead.
            if (a.StartsWith("--", StringComparison.Ordinal) && !seen.Add(a))
                return Fail(out error, $"{a} is given twice");
            string? Value()
            {
                if (i + 1 >= args.Count)
                    return null;
                return args[++i];
            }

            switch (a)
            {
                case "--frames":
                    if (!TryCount(Value(), out int frames) || frames is < 1 or > MaxFrames)
                        return Fail(out error, $"--frames needs a whole number of frames from 1 to {MaxFrames}");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path))
                        return Fail(out error, "--screenshot needs a file path");
                    o.ScreenshotPath = path;
                    break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h))
                        return Fail(out error, "--size needs WIDTHxHEIGHT in pixels, e.g. 540x960");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--frame-stats":
                    o.FrameStats = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--show":
                    var show = Value();
                    if (show == null || Array.IndexOf(ShowMoments, show) < 0)
                        return Fail(out error, $"--show needs one of: {string.Join(", ", ShowMoments)}");
                    o.Show = show;
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                        return Fail(out error, "--scene needs a scene name");
                    o.Scene = scene;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--units":
                    if (!TryCount(Value(), out int n) || n > MaxUnits)
                        return Fail(out error, $"--units needs a whole number from 0 to {MaxUnits}");
                    o.Units = n;
                    break;
                case "--save-frames":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder))
                        return Fail(out error, "--save-frames needs a folder");
                    o.SaveFramesPath = folder;
                    break;
                case "--every":
                    if (!TryCount(Value(), out int every) || every < 1)
                        return Fail(out error, "--every needs a whole number of frames, at least 1");
                    o.SaveEvery = every;
                    everyGiven = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        if (everyGiven && o.SaveFramesPath == null)
            return Fail(out error, "--every only goes with --save-frames");
        return o;
    }

    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static bool TryCount(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TrySize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null)
            return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && TryCount(parts[0], out width) && TryCount(parts[1], out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
