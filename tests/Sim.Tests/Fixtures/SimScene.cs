using Volley.Game.Scenes;

namespace Volley.Sim.Tests.Fixtures;

/// <summary>What the fake level of one level index does once play has started (game seconds; below 0: never).</summary>
public sealed record FakeScript(double EndAfter, LevelOutcome Outcome = LevelOutcome.Win, double ErrorAt = -1, double ReloadAt = -1);

/// <summary>
/// A level flow without the game: Start sets Playing, the scene's <see cref="FakeLevel"/> ends the
/// level by its script, Next reloads the scene (unless told not to), a win moves to the next index.
/// </summary>
public sealed class FakeFlow(World world, params FakeScript[] scripts) : ILevelFlow
{
    private int _next;

    public GState State { get; private set; }

    public int Level { get; private set; }

    public int Money { get; set; } = 100;

    public LevelOutcome? Outcome { get; private set; }

    public bool ReloadOnNext { get; set; } = true;

    public int Starts { get; private set; }

    public bool Reloaded { get; set; }

    public List<long> NextFrames { get; } = new();

    public List<long> EndFrames { get; } = new();

    public FakeScript Script => scripts[Math.Min(Level, scripts.Length - 1)];

    public void SceneLoaded(Scene scene, LevelStats stats)
    {
        State = GState.Start;
        Outcome = null;
        Level = _next;
    }

    public void Start()
    {
        Starts++;
        if (State == GState.Start)
            State = GState.Playing;
    }

    public void End(LevelOutcome outcome)
    {
        if (State == GState.End)
            return;
        State = GState.End;
        Outcome = outcome;
        EndFrames.Add(world.Time.FrameCount);
        if (outcome == LevelOutcome.Win)
            _next = Level + 1;
    }

    public void Next()
    {
        NextFrames.Add(world.Time.FrameCount);
        if (ReloadOnNext)
            world.LoadScene(string.Empty);
    }
}

/// <summary>Plays the flow's script for the current level: logs an error, reloads, ends, at its times.</summary>
public sealed class FakeLevel : Component
{
    public FakeFlow Flow { get; set; } = null!;
    private double _played;

    protected override void Update()
    {
        if (Flow.State != GState.Playing)
            return;
        var script = Flow.Script;
        double before = _played;
        _played += Time.DeltaTime;
        if (script.ErrorAt >= 0 && before < script.ErrorAt && _played >= script.ErrorAt)
            Log.Error("the fake level broke");
        if (script.ReloadAt >= 0 && !Flow.Reloaded && _played >= script.ReloadAt)
        {
            Flow.Reloaded = true;
            World.LoadScene(string.Empty);
        }
        if (script.EndAfter >= 0 && _played >= script.EndAfter)
            Flow.End(script.Outcome);
    }
}

/// <summary>A world whose scene "Level" holds one <see cref="FakeLevel"/> driven by a <see cref="FakeFlow"/>.</summary>
public sealed class SimScene
{
    public SimScene(params FakeScript[] scripts)
    {
        // The scripted player the runner adds reads these; keep it idle in a scene without a board.
        GManager.gState = GState.Start;
        CanonManager.instance = null!;
        Flow = new FakeFlow(World, scripts);
        World.RegisterScene(Levels.Level, scene => scene.CreateObject("fake level").AddComponent<FakeLevel>().Flow = Flow);
    }

    public World World { get; } = new();

    public FakeFlow Flow { get; }

    public LevelRunner Runner(int levels, double maxSeconds = 30) =>
        new(World, new RunOptions { Levels = levels, MaxSeconds = maxSeconds }, Flow)
        {
            EndScreenSeconds = 0.5f,
            ReloadTimeoutSeconds = 2f,
        };
}
