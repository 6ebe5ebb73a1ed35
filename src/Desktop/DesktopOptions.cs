using Volley.CommandLine;
using System.CommandLine;
using System.Globalization;
using Volley.Game.Bots;

namespace Volley.Desktop;

/// <summary>
/// The command line of the desktop program. The game itself needs none of these; they serve checks,
/// demos and measurements. They are read by System.CommandLine (<see cref="Root"/>), in the
/// program's own words for a bad value.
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
        $"limits: --frames 1 to {MaxFrames}, --units 0 to {MaxUnits}, --crowd 0 to {CrowdKeeper.MaxCrowd}, --size {MinSide} to {MaxSide} pixels a side; each option at most once");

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

    /// <summary>A scripted moment (one of <see cref="ShowMoments"/>; see <see cref="Demo"/>), or null.</summary>
    public string? Show { get; private set; }

    /// <summary>The scene to start instead of the default one, or null.</summary>
    public string? Scene { get; private set; }

    /// <summary>Number of soldiers the showcase puts on the field (measurements), or null for its default.</summary>
    public int? Units { get; private set; }

    /// <summary>Units the level keeps on the field (<see cref="CrowdKeeper"/>); 0 leaves the crowd to the level.</summary>
    public int Crowd { get; private set; }

    /// <summary>Ignore the frame-rate cap of the engine (measurements).</summary>
    public bool Uncapped { get; private set; }

    /// <summary>
    /// Steps the game by a fixed 1/60 s a frame, whatever the clock says, so two runs of the same
    /// command show the same frames (for comparing builds or pictures).
    /// </summary>
    public bool FixedStep { get; private set; }

    /// <summary>Folder to save frames into as numbered PNGs (each with a JSON of what is where on it), or null.</summary>
    public string? SaveFramesPath { get; private set; }

    /// <summary>With <see cref="SaveFramesPath"/>: save every this many frames (1: every frame).</summary>
    public int SaveEvery { get; private set; } = 1;

    /// <summary>The scripted moments <c>--show</c> offers.</summary>
    public static readonly string[] ShowMoments = ["paused", "pause", "settings", "levels", "quit", "drag", "refused", "merge", "win", "fail", "next", "retry"];

    public static readonly string Usage =
        "usage: Volley.Desktop [--frames N] [--screenshot PATH] [--size WxH] [--frame-stats] " +
        $"[--autoplay] [--show {string.Join('|', ShowMoments)}] [--scene NAME] [--units N] [--crowd N] [--uncapped] " +
        "[--save-frames DIR [--every N]] [--help] [--version]";

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns null and sets <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var parse = Root().Parse(args);
        error = Problem(parse);
        return error == null ? From(parse) : null;
    }

    /// <summary>Null when the command line of <paramref name="parse"/> can be run; otherwise its first fault, in one line.</summary>
    public static string? Problem(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return CommandLineRules.Fault(parse, "option") ?? Combination(parse);
    }

    /// <summary>
    /// The window program's command line; its action is left to the caller. <c>--help</c> (also
    /// <c>-h</c>) lists every option with its default, <c>--version</c> prints the version.
    /// </summary>
    public static RootCommand Root()
    {
        var root = new RootCommand("Volley: the game in a window. It needs no options; these serve checks, demos and measurements.");
        foreach (var option in All)
            root.Add(option);
        CommandLineRules.PrintVersionOn(root);
        return root;
    }

    /// <summary>The options of a parse of <see cref="Root"/> that had no errors.</summary>
    public static DesktopOptions From(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        (int Width, int Height) size = parse.GetResult(SizeOption) == null ? (DefaultWidth, DefaultHeight) : parse.GetValue(SizeOption);
        return new DesktopOptions
        {
            Frames = parse.GetValue(FramesOption),
            ScreenshotPath = parse.GetValue(ScreenshotOption),
            Width = size.Width,
            Height = size.Height,
            FrameStats = parse.GetValue(FrameStatsOption),
            Autoplay = parse.GetValue(AutoplayOption),
            Show = parse.GetValue(ShowOption),
            Scene = parse.GetValue(SceneOption),
            Units = parse.GetResult(UnitsOption) is { Implicit: false } ? parse.GetValue(UnitsOption) : null,
            Crowd = parse.GetValue(CrowdOption),
            Uncapped = parse.GetValue(UncappedOption),
            FixedStep = parse.GetValue(FixedStepOption),
            SaveFramesPath = parse.GetValue(SaveFramesOption),
            SaveEvery = parse.GetValue(EveryOption),
        };
    }

    private static string? Combination(ParseResult parse) =>
        parse.GetResult(EveryOption) is { Implicit: false } && parse.GetResult(SaveFramesOption) == null
            ? "--every only goes with --save-frames"
            : null;

    private static readonly Option<int> FramesOption = Count("--frames", "Quit after N frames (default: run until the window is closed)", null,
        n => n is >= 1 and <= MaxFrames, $"--frames needs a whole number of frames from 1 to {MaxFrames}");

    private static readonly Option<string?> ScreenshotOption = Text("--screenshot", "PATH", "Save the last frame as a PNG", "--screenshot needs a file path");

    private static readonly Option<(int Width, int Height)> SizeOption = new("--size")
    {
        Description = $"Window size in pixels, {MinSide} to {MaxSide} a side (default: {DefaultWidth}x{DefaultHeight})",
        HelpName = "WxH",
        CustomParser = result =>
        {
            if (TrySize(CommandLineRules.Value(result), out int w, out int h))
                return (w, h);
            result.AddError("--size needs WIDTHxHEIGHT in pixels, e.g. 540x960");
            return default;
        },
    };

    private static readonly Option<bool> FrameStatsOption = Flag("--frame-stats", "Print frame-time percentiles and frames per second at exit");

    private static readonly Option<bool> AutoplayOption = Flag("--autoplay", "A scripted player plays");

    private static readonly Option<string?> ShowOption = new("--show")
    {
        Description = "A scripted moment: paused, drag (screenshots); pause, settings, levels (the menus); quit (presses QUIT); refused, merge (a refused buy, a merge pop); win, fail (the first level ends by script); next, retry (then on through the end screen's button)",
        HelpName = "MOMENT",
        CustomParser = result =>
        {
            var show = CommandLineRules.Value(result);
            if (show != null && Array.IndexOf(ShowMoments, show) >= 0)
                return show;
            result.AddError($"--show needs one of: {string.Join(", ", ShowMoments)}");
            return null;
        },
    };

    private static readonly Option<string?> SceneOption = Text("--scene", "NAME", "Start another scene (default: Level; Showcase and ArtPreview show the renderer and the art)", "--scene needs a scene name");

    private static readonly Option<int> UnitsOption = Count("--units", $"With --scene Showcase: soldiers on the field, 0 to {MaxUnits} (default: the showcase's own)", null,
        n => n is >= 0 and <= MaxUnits, $"--units needs a whole number from 0 to {MaxUnits}");

    private static readonly Option<int> CrowdOption = Volley.CommandLine.CrowdOption.Create();

    private static readonly Option<bool> UncappedOption = Flag("--uncapped", "Ignore the frame-rate cap (measurements)");

    private static readonly Option<bool> FixedStepOption = Flag("--fixed-step", "Step the game 1/60 s a frame whatever the clock says, so runs repeat exactly (measurements)");

    private static readonly Option<string?> SaveFramesOption = Text("--save-frames", "DIR", "Save frames as numbered PNGs in DIR, each with a JSON of what is where on it", "--save-frames needs a folder");

    private static readonly Option<int> EveryOption = Count("--every", "With --save-frames: save every Nth frame only", 1,
        n => n >= 1, "--every needs a whole number of frames, at least 1");

    private static readonly Option[] All =
    [
        FramesOption, ScreenshotOption, SizeOption, FrameStatsOption, AutoplayOption, ShowOption, SceneOption,
        UnitsOption, CrowdOption, UncappedOption, FixedStepOption, SaveFramesOption, EveryOption,
    ];

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static Option<int> Count(string name, string description, int? defaultValue, Func<int, bool> ok, string message)
    {
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result =>
            {
                if (TryCount(CommandLineRules.Value(result), out int n) && ok(n))
                    return n;
                result.AddError(message);
                return 0;
            },
        };
        if (defaultValue is { } d)
            option.DefaultValueFactory = _ => d;
        return option;
    }

    private static Option<string?> Text(string name, string helpName, string description, string message) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                var text = CommandLineRules.Value(result);
                if (!string.IsNullOrWhiteSpace(text))
                    return text;
                result.AddError(message);
                return null;
            },
        };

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
