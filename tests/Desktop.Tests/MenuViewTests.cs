namespace Volley.Desktop.Tests;

/// <summary>
/// The menus as a player sees them, in real windows of a portrait and a landscape shape: the window
/// plays the scripted moments that open the pause menu, the settings and the level select (the
/// start screen is seen before the level select opens) and saves what is where; every menu's texts
/// lie inside the window without overlapping, and every button or slider lies inside the window
/// with nothing drawn over its middle.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuViewTests : IClassFixture<MenuViewTests.Runs>
{
    private readonly Runs _runs;

    public MenuViewTests(Runs runs) => _runs = runs;

    public static TheoryData<string, string, bool> Screens => new()
    {
        { "pause", "Menus/Pause Screen/", true },
        { "settings", "Menus/Settings Screen/", true },
        { "levels", "Menus/Level Select/", true },
        { "levels", "UI/Start Screen/", false },
    };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void MenuTextsStayInsideAndApartAndItsButtonsCanBeReached(string show, string screen, bool last)
    {
        var failures = new List<string>();
        foreach (var run in _runs.Of(show))
        {
            // The menu is open in the last saved frame; the start screen is still alone in the one before.
            var f = last ? run.Frames[^1] : run.Frames[^2];
            var mine = f.Graphics.Where(g => g.Path.Contains(screen, StringComparison.Ordinal)).ToList();
            var texts = mine.Where(g => g.Kind == "text" && !g.Ink.IsEmpty).ToList();
            if (texts.Count < 3)
                failures.Add($"{run.Name} {f}: only {texts.Count} texts of '{screen}' drawn");
            for (int i = 0; i < texts.Count; i++)
            {
                if (!texts[i].Ink.Inside(f.Width, f.Height))
                    failures.Add($"{run.Name} {f}: '{texts[i].Text}' at {texts[i].Ink} is not inside the window");
                for (int j = i + 1; j < texts.Count; j++)
                {
                    if (texts[i].Ink.Overlap(texts[j].Ink) > 1)
                        failures.Add($"{run.Name} {f}: '{texts[i].Text}' at {texts[i].Ink} overlaps '{texts[j].Text}' at {texts[j].Ink}");
                }
            }
            // Buttons carry a label, sliders a track.
            var controls = mine.Where(g => g.Kind != "text" && f.Graphics.Any(c => c.Path == g.Path + "/Label" || c.Path == g.Path + "/Track")).ToList();
            if (controls.Count < 2)
                failures.Add($"{run.Name} {f}: only {controls.Count} buttons of '{screen}' drawn");
            foreach (var c in controls)
            {
                if (!c.Box.Inside(f.Width, f.Height))
                {
                    failures.Add($"{run.Name} {f}: {c.Path} at {c.Box} is not inside the window");
                    continue;
                }
                var (x, y) = (c.Box.X + c.Box.Width / 2, c.Box.Y + c.Box.Height / 2);
                int at = IndexOf(f, c);
                var over = f.Graphics.Skip(at + 1).FirstOrDefault(g => !g.Path.StartsWith(c.Path + "/", StringComparison.Ordinal)
                    && g.Kind != "stencil" && (g.Kind == "text" ? g.Ink : g.Box).Contains(x, y) && (g.Kind == "text" || g.Color.A >= 128));
                if (over != null)
                    failures.Add($"{run.Name} {f}: {c.Path} is covered in its middle by {over.Path}");
            }
        }
        if (failures.Count > 0)
            Assert.Fail(string.Join('\n', failures.Take(12)));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitInThePauseMenuClosesTheWindowAlsoInFullscreen(bool fullscreen)
    {
        var home = Directory.CreateTempSubdirectory("volley-quit-");
        try
        {
            File.WriteAllText(Path.Combine(home.FullName, "prefs.json"),
                "{\"version\":1,\"ints\":{\"settings.fullscreen\":" + (fullscreen ? "1" : "0") + "},\"floats\":{},\"strings\":{}}");
            string frames = Path.Combine(home.FullName, "frames");
            var environment = new Dictionary<string, string?> { ["VOLLEY_HOME"] = home.FullName };
            var result = DesktopProcess.Run(["--size", "540x960", "--show", "quit", "--frames", "600", "--save-frames", frames, "--every", "10"],
                underXvfb: true, environment, TimeSpan.FromMinutes(2), "1000x1100x24");

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstderr: {result.Stderr}");
            var run = SavedRun.Load("quit", frames);
            // The run ends at the quit, long before its 600 frames.
            Assert.InRange(run.Frames[^1].Number, Demo.QuitFrame - 10, Demo.QuitFrame);
            Assert.Contains("The game asked to quit.", File.ReadAllText(Path.Combine(home.FullName, "volley.log")), StringComparison.Ordinal);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static int IndexOf(SavedFrame f, DrawnGraphic g)
    {
        for (int i = 0; i < f.Graphics.Count; i++)
        {
            if (ReferenceEquals(f.Graphics[i], g))
                return i;
        }
        return -1;
    }

    /// <summary>The saved runs, made once for the class: each shape plays each moment, all at once in their own virtual screens.</summary>
    public sealed class Runs : IDisposable
    {
        public static readonly (int Width, int Height)[] Shapes = [(540, 960), (1920, 1080)];

        public static readonly string[] Moments = ["pause", "settings", "levels"];

        // The moments open their menu three frames before the last; frames are saved every tenth, the last one among them.
        private const int Frames = 101;

        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("volley-menus-");
        private readonly Lazy<Dictionary<string, SavedRun[]>> _runs;

        public Runs() => _runs = new Lazy<Dictionary<string, SavedRun[]>>(RunAll);

        internal IReadOnlyList<SavedRun> Of(string show) => _runs.Value[show];

        private Dictionary<string, SavedRun[]> RunAll()
        {
            var jobs = Moments.SelectMany(m => Shapes.Select(s => (s, m))).ToArray();
            var tasks = jobs.Select((job, i) => Task.Run(async () =>
            {
                await Task.Delay(i * 350);
                return RunOne(job.s.Width, job.s.Height, job.m);
            })).ToArray();
            Task.WaitAll(tasks);
            return Moments.ToDictionary(m => m, m => tasks.Where((_, i) => jobs[i].m == m).Select(t => t.Result).ToArray());
        }

        private SavedRun RunOne(int width, int height, string show) =>
            SavedRun.Record(_dir, width, height, show, Frames, every: 10);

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
