using System.Text.Json;

namespace Volley.Desktop.Tests;

/// <summary>
/// The frames a run of the desktop program saved with <c>--save-frames</c>: each frame's report
/// (what is where on it) and, read when first asked for, its picture.
/// </summary>
internal sealed class SavedRun
{
    private SavedRun(string name, int width, int height, IReadOnlyList<SavedFrame> frames)
    {
        Name = name;
        Width = width;
        Height = height;
        Frames = frames;
    }

    /// <summary>What the run was, for messages ("540x960 next").</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every saved frame, in order.</summary>
    public IReadOnlyList<SavedFrame> Frames { get; }

    /// <summary>
    /// Plays <c>--show <paramref name="show"/></c> for <paramref name="frames"/> frames at
    /// <paramref name="width"/>×<paramref name="height"/> under Xvfb with a data folder of its own in
    /// <paramref name="dir"/>, saving frames there (every <paramref name="every"/>th), and loads them.
    /// </summary>
    public static SavedRun Record(DirectoryInfo dir, int width, int height, string show, int frames, int every = 1)
    {
        string name = $"{width}x{height} {show}";
        string folder = Path.Combine(dir.FullName, $"{width}x{height}-{show}");
        var home = Directory.CreateDirectory(Path.Combine(dir.FullName, $"home-{width}x{height}-{show}"));
        var args = new List<string> { "--size", $"{width}x{height}", "--show", show, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-frames", folder };
        if (every != 1)
            args.AddRange(["--every", every.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var environment = new Dictionary<string, string?> { ["VOLLEY_HOME"] = home.FullName };
        string screen = $"{width + 64}x{height + 64}x24";
        var result = DesktopProcess.Run([.. args], underXvfb: true, environment, TimeSpan.FromMinutes(2), screen);
        // Another virtual screen started at the same moment may have taken the display number.
        if (result.ExitCode != 0 && result.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            Thread.Sleep(Random.Shared.Next(500, 1500));
            result = DesktopProcess.Run([.. args], underXvfb: true, environment, TimeSpan.FromMinutes(2), screen);
        }
        Assert.True(result.ExitCode == 0, $"{name}: exit code {result.ExitCode}\nstdout: {result.Stdout}\nstderr: {result.Stderr}");
        return Load(name, folder);
    }

    public static SavedRun Load(string name, string folder)
    {
        var frames = Directory.GetFiles(folder, "*.json")
            .Order(StringComparer.Ordinal)
            .Select(SavedFrame.Load)
            .ToList();
        if (frames.Count == 0)
            throw new InvalidDataException($"{name}: no frames saved in {folder}");
        int scene = 0;
        foreach (var f in frames)
        {
            if (f.SceneFrame == 0 && f.Number > 0)
                scene++;
            f.SceneIndex = scene;
        }
        return new SavedRun(name, frames[0].Width, frames[0].Height, frames);
    }
}

/// <summary>One saved frame: the report's facts and the picture beside it.</summary>
internal sealed class SavedFrame
{
    private readonly string _png;

    private SavedFrame(string png) => _png = png;

    public long Number { get; private init; }

    /// <summary>Frames since the scene on it was loaded (0: its first frame).</summary>
    public long SceneFrame { get; private init; }

    /// <summary>0 for the scene the run started with, 1 for the one loaded after it, ...</summary>
    public int SceneIndex { get; set; }

    public int Width { get; private init; }

    public int Height { get; private init; }

    public string? State { get; private init; }

    public bool TransitionActive { get; private init; }

    /// <summary>The transition's opening on the screen (x, y, width, height; y down), when it reports one.</summary>
    public Box? Opening { get; private init; }

    public (byte R, byte G, byte B) CoverColor { get; private init; }

    public IReadOnlyList<DrawnGraphic> Graphics { get; private init; } = [];

    /// <summary>Each board slot's top face (near-left, near-right, far-right, far-left corners) and the box of the cannon on it, if any.</summary>
    public IReadOnlyList<Slot> Slots { get; private init; } = [];

    /// <summary>Units on the field of each side, or null outside a level.</summary>
    public (int Allies, int Enemies)? Units { get; private init; }

    /// <summary>Reads the picture (not kept: a run holds hundreds).</summary>
    public PngImage LoadImage() => PngImage.Load(_png);

    public override string ToString() => $"frame {Number} (scene {SceneIndex}, its frame {SceneFrame}, {State})";

    public static SavedFrame Load(string json)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
        var root = doc.RootElement;
        bool active = false;
        Box? opening = null;
        (byte, byte, byte) cover = default;
        if (root.TryGetProperty("transition", out var t))
        {
            active = t.GetProperty("active").GetBoolean();
            if (t.TryGetProperty("opening", out var o))
                opening = Box.Of(o);
            if (t.TryGetProperty("color", out var c))
                cover = (c[0].GetByte(), c[1].GetByte(), c[2].GetByte());
        }
        var graphics = new List<DrawnGraphic>();
        foreach (var g in root.GetProperty("graphics").EnumerateArray())
        {
            var c = g.GetProperty("color");
            graphics.Add(new DrawnGraphic(
                g.GetProperty("path").GetString()!,
                g.GetProperty("kind").GetString()!,
                g.TryGetProperty("text", out var text) ? text.GetString() : null,
                Box.Of(g.GetProperty("box")),
                Box.Of(g.GetProperty("ink")),
                (c[0].GetByte(), c[1].GetByte(), c[2].GetByte(), c[3].GetByte())));
        }
        var slots = new List<Slot>();
        if (root.TryGetProperty("slots", out var s))
        {
            foreach (var slot in s.EnumerateArray())
            {
                var quad = slot.GetProperty("quad").EnumerateArray().Select(p => (p[0].GetDouble(), p[1].GetDouble())).ToArray();
                Box? cannon = slot.TryGetProperty("cannon", out var c) ? Box.Of(c) : null;
                slots.Add(new Slot(slot.GetProperty("name").GetString()!, quad, cannon));
            }
        }
        return new SavedFrame(Path.ChangeExtension(json, ".png"))
        {
            Number = root.GetProperty("frame").GetInt64(),
            SceneFrame = root.GetProperty("sceneFrame").GetInt64(),
            Width = root.GetProperty("width").GetInt32(),
            Height = root.GetProperty("height").GetInt32(),
            State = root.TryGetProperty("state", out var state) ? state.GetString() : null,
            TransitionActive = active,
            Opening = opening,
            CoverColor = cover,
            Graphics = graphics,
            Slots = slots,
            Units = root.TryGetProperty("units", out var u) ? (u.GetProperty("allies").GetInt32(), u.GetProperty("enemies").GetInt32()) : null,
        };
    }
}

/// <summary>A board slot on the screen: its pad's top face (near-left, near-right, far-right, far-left) and the box of the cannon on it.</summary>
internal sealed record Slot(string Name, (double X, double Y)[] Quad, Box? Cannon);

/// <summary>A UI graphic as the frame drew it; <see cref="Ink"/> is what its text's lines cover (empty: nothing drawn).</summary>
internal sealed record DrawnGraphic(string Path, string Kind, string? Text, Box Box, Box Ink, (byte R, byte G, byte B, byte A) Color);

/// <summary>A screen rectangle in pixels of the picture (top-left corner, y down).</summary>
internal readonly record struct Box(double X, double Y, double Width, double Height)
{
    public double Right => X + Width;

    public double Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(double x, double y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>True when this box lies wholly inside a window <paramref name="width"/> × <paramref name="height"/>.</summary>
    public bool Inside(int width, int height) => !IsEmpty && X >= 0 && Y >= 0 && Right <= width && Bottom <= height;

    /// <summary>Area shared with <paramref name="other"/>.</summary>
    public double Overlap(Box other)
    {
        double w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        double h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public static Box Of(JsonElement a) => new(a[0].GetDouble(), a[1].GetDouble(), a[2].GetDouble(), a[3].GetDouble());

    public override string ToString() => $"[{X:0.#}, {Y:0.#}, {Width:0.#} × {Height:0.#}]";
}
