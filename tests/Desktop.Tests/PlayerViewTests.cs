namespace Volley.Desktop.Tests;

/// <summary>
/// The level as a player sees it, in real windows of three shapes: the desktop program plays the
/// scripted end of a level (a win whose NEXT LEVEL is pressed, a loss whose TRY AGAIN is pressed)
/// and saves every frame with its report of what is where; the tests check properties of those
/// pictures, not exact pixels: the transition's cover, its opening, the end screens' titles, the
/// board's slots and the HUD's texts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerViewTests : IClassFixture<PlayerViewTests.Runs>
{
    private readonly Runs _runs;

    public PlayerViewTests(Runs runs) => _runs = runs;

    /// <summary>How far a pixel may be from the cover's colour and still count as cover.</summary>
    private const int CoverTolerance = 12;

    [WindowFact]
    public void WhileCoveredTheCoverFillsTheWholeWindowAndNoLoadShowsAnUncoveredFirstFrame()
    {
        var failures = new List<string>();
        foreach (var run in _runs.All)
        {
            if (run.Frames.Max(f => f.SceneIndex) < 1)
                failures.Add($"{run.Name}: the end screen's button never reloaded the level");
            foreach (var f in run.Frames)
            {
                bool firstOfScene = f.SceneFrame == 0;
                bool closed = f.TransitionActive && f.Opening is { Width: <= 2 };
                if (!firstOfScene && !closed)
                    continue;
                if (!f.TransitionActive)
                {
                    failures.Add($"{run.Name} {f}: the scene's first frame shows without the transition's cover");
                    continue;
                }
                double cover = Fraction(f.LoadImage(), f.CoverColor, CoverTolerance, (_, _) => true);
                if (cover < 0.995)
                    failures.Add($"{run.Name} {f}: covered, yet the cover's colour fills only {cover:P1} of the window");
            }
        }
        AssertNone(failures);
    }

    [WindowFact]
    public void MidTransitionTheOpeningShowsTheSceneAndTheCoverHidesTheRest()
    {
        var failures = new List<string>();
        foreach (var run in _runs.All)
        {
            var frames = run.Frames;
            // Per half (scene, covering or not): the frames whose opening is part-way, most open first.
            var halves = new Dictionary<(int Scene, bool Covering), List<int>>();
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                double shortSide = Math.Min(f.Width, f.Height);
                if (f.TransitionActive && f.Opening is { } o && o.Width >= 0.3 * shortSide && o.Width <= 0.9 * shortSide)
                {
                    var key = (f.SceneIndex, f.State != "Start");
                    if (!halves.TryGetValue(key, out var list))
                        halves[key] = list = new List<int>();
                    list.Add(i);
                }
            }
            foreach (var ((scene, covering), indices) in halves)
            {
                foreach (int i in indices.OrderByDescending(k => frames[k].Opening!.Value.Width).Take(2))
                {
                    var f = frames[i];
                    var o = f.Opening!.Value;
                    // Covering shows the old scene as it was just before; uncovering the new one as it rests after.
                    var still = covering
                        ? frames.Take(i).LastOrDefault(g => g.SceneIndex == scene && !g.TransitionActive)
                        : frames.Skip(i).FirstOrDefault(g => g.SceneIndex == scene && !g.TransitionActive);
                    if (still == null)
                    {
                        failures.Add($"{run.Name} {f}: no frame without the transition to compare the opening with");
                        continue;
                    }
                    double d = o.Width, cx = o.X + o.Width / 2, cy = o.Y + o.Height / 2;
                    bool InsideOpening(int x, int y) => Sq(x - cx) + Sq(y - cy) <= Sq(0.42 * d);
                    bool OutsideOpening(int x, int y) => Sq(x - cx) + Sq(y - cy) >= Sq(0.58 * d);

                    var image = f.LoadImage();
                    double outside = Fraction(image, f.CoverColor, CoverTolerance, OutsideOpening);
                    if (outside < 0.98)
                        failures.Add($"{run.Name} {f}: outside the opening {o} the cover's colour fills only {outside:P1}");
                    double same = Matching(image, still.LoadImage(), 40, InsideOpening);
                    if (same < 0.7)
                        failures.Add($"{run.Name} {f}: inside the opening {o} only {same:P1} of the picture is the scene of {still}");
                }
            }
            foreach (var half in new[] { (0, false), (0, true), (1, false) })
            {
                if (!halves.ContainsKey(half))
                    failures.Add($"{run.Name}: no frame of scene {half.Item1}'s {(half.Item2 ? "covering" : "uncovering")} half shows the opening part-way");
            }
        }
        AssertNone(failures);
    }

    [WindowFact]
    public void TheWinAndFailTitlesLieInsideTheWindow()
    {
        var failures = new List<string>();
        foreach (var (run, title) in new[] { (_runs.Win, "Win Screen/Panel/Title"), (_runs.Fail, "Fail Screen/Panel/Title") })
        {
            foreach (var r in run)
            {
                // The end screen at rest: the last frame before its button starts the transition.
                var f = r.Frames.LastOrDefault(g => g.SceneIndex == 0 && g.State == "End" && !g.TransitionActive);
                var g = f?.Graphics.FirstOrDefault(x => x.Path.EndsWith(title, StringComparison.Ordinal));
                if (f == null || g == null)
                {
                    failures.Add($"{r.Name}: no end screen with '{title}' was drawn");
                    continue;
                }
                if (!g.Ink.Inside(f.Width, f.Height))
                {
                    failures.Add($"{r.Name} {f}: '{g.Text}' is drawn at {g.Ink}, not inside the {f.Width} × {f.Height} window");
                    continue;
                }
                var color = (g.Color.R, g.Color.G, g.Color.B);
                double lit = Fraction(f.LoadImage(), color, 48, (x, y) => g.Ink.Contains(x, y));
                if (lit < 0.08)
                    failures.Add($"{r.Name} {f}: only {lit:P1} of '{g.Text}' at {g.Ink} shows its colour {color}");
            }
        }
        AssertNone(failures);
    }

    [WindowFact]
    public void EverySlotOfTheBoardShowsWhole()
    {
        var failures = new List<string>();
        foreach (var run in _runs.All)
        {
            // The last frame of play: cannons on some slots, the rest free, no screen over the board.
            var f = run.Frames.LastOrDefault(g => g.SceneIndex == 0 && g.State == "Playing");
            if (f == null || f.Slots.Count == 0)
            {
                failures.Add($"{run.Name}: no frame shows the board in play");
                continue;
            }
            var covering = f.Graphics
                .Where(g => g.Kind != "stencil" && !g.Ink.IsEmpty && (g.Kind == "text" || g.Color.A >= 128)
                    && g.Ink.Width * g.Ink.Height < 0.5 * f.Width * f.Height)
                .Select(g => g.Ink)
                .Concat(f.Slots.Where(s => s.Cannon != null).Select(s => s.Cannon!.Value))
                .ToList();
            bool Hidden(int x, int y) => covering.Any(b => b.Contains(x, y));

            var image = f.LoadImage();
            var lane = LaneColor(f, image, Hidden);
            foreach (var slot in f.Slots)
            {
                if (!slot.Quad.All(p => p.X >= 0 && p.Y >= 0 && p.X < f.Width && p.Y < f.Height))
                {
                    failures.Add($"{run.Name} {f}: {slot.Name} lies partly outside the window");
                    continue;
                }
                // A pad drawn short shows the lane where part of it should be: look at each half.
                foreach (var (half, v0, v1) in new[] { ("near", 0.1, 0.48), ("far", 0.52, 0.9) })
                {
                    int seen = 0, bare = 0;
                    foreach (var (x, y) in QuadSamples(slot.Quad, 0.1, 0.9, v0, v1))
                    {
                        if (Hidden(x, y))
                            continue;
                        seen++;
                        if (Near(image[x, y], lane, 18))
                            bare++;
                    }
                    if (seen < 12)
                        failures.Add($"{run.Name} {f}: {slot.Name}'s {half} half is hidden behind the UI or its cannon; it cannot be checked");
                    else if (bare > 0.25 * seen)
                        failures.Add($"{run.Name} {f}: {slot.Name}'s {half} half shows the lane {lane} at {(double)bare / seen:P0} of its pixels: the pad is not drawn whole");
                }
            }
        }
        AssertNone(failures);
    }

    [WindowFact]
    public void TheHudTextsDoNotOverlapAndStayInTheWindow()
    {
        var failures = new List<string>();
        foreach (var run in _runs.All)
        {
            var f = run.Frames.LastOrDefault(g => g.SceneIndex == 0 && g.State == "Playing");
            if (f == null)
            {
                failures.Add($"{run.Name}: no frame of play");
                continue;
            }
            var texts = f.Graphics.Where(g => g.Kind == "text" && g.Path.Contains("/Game Screen/", StringComparison.Ordinal) && !g.Ink.IsEmpty).ToList();
            if (texts.Count < 5)
                failures.Add($"{run.Name} {f}: only {texts.Count} HUD texts drawn");
            for (int i = 0; i < texts.Count; i++)
            {
                var a = texts[i];
                if (!a.Ink.Inside(f.Width, f.Height))
                    failures.Add($"{run.Name} {f}: '{a.Text}' at {a.Ink} is not inside the window");
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var b = texts[j];
                    if (a.Ink.Overlap(b.Ink) > 1)
                        failures.Add($"{run.Name} {f}: '{a.Text}' at {a.Ink} overlaps '{b.Text}' at {b.Ink}");
                }
            }
        }
        AssertNone(failures);
    }

    /// <summary>Fails with the first few failures of each run (a broken view fails on most frames alike).</summary>
    private static void AssertNone(List<string> failures)
    {
        if (failures.Count == 0)
            return;
        var shown = failures
            .GroupBy(f => f[..f.IndexOf(' ', f.IndexOf(' ', StringComparison.Ordinal) + 1)], StringComparer.Ordinal)
            .SelectMany(g => g.Take(3).Concat(g.Count() > 3 ? [$"{g.Key}: … and {g.Count() - 3} more"] : []));
        Assert.Fail(string.Join('\n', shown));
    }

    /// <summary>The lane's colour just beyond the far row of slots (bare at rest), the median of what shows there.</summary>
    private static (byte R, byte G, byte B) LaneColor(SavedFrame f, PngImage image, Func<int, int, bool> hidden)
    {
        double farthest = f.Slots.Min(s => Math.Min(s.Quad[2].Y, s.Quad[3].Y));
        var reds = new List<byte>();
        var greens = new List<byte>();
        var blues = new List<byte>();
        foreach (var q in f.Slots.Where(s => Math.Min(s.Quad[2].Y, s.Quad[3].Y) <= farthest + 3).Select(s => s.Quad))
        {
            // A strip of lane beyond the pad's far edge, from a tenth to a third of the pad's depth away.
            (double X, double Y)[] beyond = [Extend(q[3], q[0], 0.1), Extend(q[2], q[1], 0.1), Extend(q[2], q[1], 0.35), Extend(q[3], q[0], 0.35)];
            foreach (var (x, y) in QuadSamples(beyond, 0.1, 0.9, 0, 1))
            {
                if (hidden(x, y) || x < 0 || y < 0 || x >= f.Width || y >= f.Height)
                    continue;
                var p = image[x, y];
                reds.Add(p.R);
                greens.Add(p.G);
                blues.Add(p.B);
            }
        }
        Assert.True(reds.Count > 20, $"{f}: the lane beyond the slots cannot be seen");
        static byte Median(List<byte> v)
        {
            v.Sort();
            return v[v.Count / 2];
        }
        return (Median(reds), Median(greens), Median(blues));
    }

    // The point past `far` on the line from `near`, by `t` of their distance.
    private static (double X, double Y) Extend((double X, double Y) far, (double X, double Y) near, double t) =>
        (far.X + (far.X - near.X) * t, far.Y + (far.Y - near.Y) * t);

    /// <summary>Whole pixels of a quad (near-left, near-right, far-right, far-left) between the given fractions across (u) and from near to far (v).</summary>
    private static IEnumerable<(int X, int Y)> QuadSamples((double X, double Y)[] q, double u0, double u1, double v0, double v1)
    {
        const int Steps = 24;
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i <= Steps; i++)
        {
            double v = v0 + (v1 - v0) * i / Steps;
            for (int j = 0; j <= Steps; j++)
            {
                double u = u0 + (u1 - u0) * j / Steps;
                double x = Lerp(Lerp(q[0].X, q[1].X, u), Lerp(q[3].X, q[2].X, u), v);
                double y = Lerp(Lerp(q[0].Y, q[1].Y, u), Lerp(q[3].Y, q[2].Y, u), v);
                var p = ((int)Math.Floor(x), (int)Math.Floor(y));
                if (seen.Add(p))
                    yield return p;
            }
        }
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static double Sq(double v) => v * v;

    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Of the pixels (every other row and column) where <paramref name="where"/> holds, the share near <paramref name="color"/>; 1 when there are none.</summary>
    private static double Fraction(PngImage image, (byte R, byte G, byte B) color, int tolerance, Func<int, int, bool> where)
    {
        long all = 0, near = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                if (!where(x, y))
                    continue;
                all++;
                if (Near(image[x, y], color, tolerance))
                    near++;
            }
        }
        return all == 0 ? 1.0 : (double)near / all;
    }

    /// <summary>Of the pixels where <paramref name="where"/> holds, the share that two pictures have alike.</summary>
    private static double Matching(PngImage a, PngImage b, int tolerance, Func<int, int, bool> where)
    {
        long all = 0, same = 0;
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                if (!where(x, y))
                    continue;
                all++;
                var q = b[x, y];
                if (Near(a[x, y], (q.R, q.G, q.B), tolerance))
                    same++;
            }
        }
        return all == 0 ? 1.0 : (double)same / all;
    }

    /// <summary>
    /// The saved runs, made once for the class: each window shape plays a win followed by its
    /// NEXT LEVEL and a loss followed by its TRY AGAIN, all at once in their own virtual screens.
    /// </summary>
    public sealed class Runs : IDisposable
    {
        public static readonly (int Width, int Height)[] Shapes = [(540, 960), (1280, 720), (1920, 1080)];

        /// <summary>Enough frames at 60 per second for the start, the end, its screen and the following level's start.</summary>
        private const int Frames = 250;

        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("volley-view-");
        private readonly Lazy<(SavedRun[] Win, SavedRun[] Fail)> _runs;

        public Runs() => _runs = new Lazy<(SavedRun[], SavedRun[])>(RunAll);

        internal IReadOnlyList<SavedRun> Win => _runs.Value.Win;

        internal IReadOnlyList<SavedRun> Fail => _runs.Value.Fail;

        internal IEnumerable<SavedRun> All => Win.Concat(Fail);

        private (SavedRun[], SavedRun[]) RunAll()
        {
            var jobs = Shapes.SelectMany(s => new[] { (s, "next"), (s, "retry") }).ToArray();
            var tasks = jobs.Select((job, i) => Task.Run(async () =>
            {
                // xvfb-run picks a free display number; starting them all in the same instant can race for one.
                await Task.Delay(i * 350);
                return RunOne(job.s.Width, job.s.Height, job.Item2);
            })).ToArray();
            Task.WaitAll(tasks);
            var runs = tasks.Select(t => t.Result).ToArray();
            return (runs.Where((_, i) => jobs[i].Item2 == "next").ToArray(), runs.Where((_, i) => jobs[i].Item2 == "retry").ToArray());
        }

        private SavedRun RunOne(int width, int height, string show) =>
            SavedRun.Record(_dir, width, height, show, Frames);

        public void Dispose()
        {
            try
            {
                _dir.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
