using System.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Game.Bots;
using Volley.Game.Scenes;

namespace Volley.Sim;

/// <summary>
/// Plays levels headless with a scripted player, frame by frame at a fixed
/// <see cref="FrameSeconds"/>, and measures each one. For every level:
/// <list type="number">
/// <item>the scene "Level" is loaded (the first time by <see cref="Begin"/>, afterwards by the
/// previous level's <c>Next</c>); when it has gone live the runner puts the player (a
/// <see cref="ScriptedPlayer"/>, or a <see cref="ChaosPlayer"/> with <see cref="RunOptions.Chaos"/>)
/// and, with <see cref="RunOptions.Crowd"/>, a <see cref="CrowdKeeper"/> into it, and watches its
/// units (<see cref="LevelStats"/>);</item>
/// <item>after the scene's first frame it starts play (<c>GameStart</c>);</item>
/// <item>it steps until the level has ended; a level that has not ended after
/// <see cref="RunOptions.MaxSeconds"/> of simulated time is a timeout, and the run stops there;</item>
/// <item><see cref="EndScreenSeconds"/> after the end, while the end screen shows, it calls
/// <c>Next</c> and steps until the next scene is loaded, which finishes the level; if none comes
/// within <see cref="ReloadTimeoutSeconds"/> the level is stalled and the run stops.</item>
/// </list>
/// A reload in the middle of a level (the chaos player does this) starts play again in the new
/// scene; the level goes on, with its counts and its time. The per-frame figures are kept in arrays
/// made for a level of the default bound and doubled when a longer level needs more, so measuring
/// allocates nothing per frame and holds only what the levels played have needed. Main thread only.
/// </summary>
public sealed class LevelRunner
{
    /// <summary>Real seconds of one frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly World _world;
    private readonly RunOptions _options;
    private readonly ILevelFlow _flow;
    private double[] _stepMs;
    private long[] _allocated;
    private bool _begun;
    private int _loads;
    private long _startAfterFrame = -1;

    public LevelRunner(World world, RunOptions options, ILevelFlow? flow = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _flow = flow ?? new GManagerFlow(world);
        int frames = FramesFor(Math.Min(options.MaxSeconds, RunOptions.DefaultMaxSeconds) + EndScreenSeconds + ReloadTimeoutSeconds) + 16;
        _stepMs = new double[frames];
        _allocated = new long[frames];
        world.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Seconds the end screen is shown before <c>Next</c>.</summary>
    public float EndScreenSeconds { get; init; } = 2.5f;

    /// <summary>Seconds allowed from <c>Next</c> to the next scene.</summary>
    public float ReloadTimeoutSeconds { get; init; } = 30f;

    /// <summary>The counts of the level being played.</summary>
    public LevelStats Stats { get; } = new();

    /// <summary>The player put into the current scene, if any.</summary>
    public Component? Player { get; private set; }

    /// <summary>
    /// Loads the scene "Level". Fails with <see cref="InvalidOperationException"/> ("scene Level is
    /// not registered") when the world does not know it.
    /// </summary>
    public void Begin()
    {
        if (_begun)
            return;
        if (!_world.HasScene(Levels.Level))
            throw new InvalidOperationException($"scene {Levels.Level} is not registered");
        _begun = true;
        _world.LoadSceneNow(Levels.Level);
    }

    /// <summary>Plays <see cref="RunOptions.Levels"/> levels, or fewer when one does not end or go on.</summary>
    public IEnumerable<LevelResult> Run()
    {
        Begin();
        for (int i = 0; i < _options.Levels; i++)
        {
            var result = PlayLevel();
            yield return result;
            if (result.Outcome == LevelOutcome.Timeout || result.Stalled)
                yield break;
        }
    }

    /// <summary>Plays the level of the loaded scene to its end and on to the next scene.</summary>
    public LevelResult PlayLevel()
    {
        Begin();
        var log = _world.Log;
        var clock = _world.Time;
        int errorsBefore = log.ErrorCount;
        int loadsBefore = _loads;
        Stats.Reset();
        clock.TimeScale = 1f;
        var wall = Stopwatch.StartNew();

        int boundFrames = FramesFor(_options.MaxSeconds);
        int endFrames = FramesFor(EndScreenSeconds);
        int reloadFrames = FramesFor(ReloadTimeoutSeconds);
        int frame = 0, playFrames = 0;
        int endedAt = -1, nextAt = -1, loadsAtEnd = 0;
        double startTime = double.NaN, endTime = double.NaN;
        LevelOutcome outcome = LevelOutcome.Timeout;
        bool stalled = false;
        int level = _flow.Level, money = _flow.Money;
        ulong stateHash = 0;
        long heapBytes = 0;
        int poolObjects = 0;

        while (true)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            _world.Step(FrameSeconds);
            double ms = Stopwatch.GetElapsedTime(ticks).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Keep(ref _stepMs, frame, ms);
            frame++;
            Stats.Resolve();

            if (_startAfterFrame >= 0 && clock.FrameCount >= _startAfterFrame && endedAt < 0)
            {
                _startAfterFrame = -1;
                bool first = double.IsNaN(startTime);
                if (first)
                    startTime = clock.Time;
                _world.Guard(null, "starting play", _flow.Start);
                // Once play has started the screens of the previous scene are let go of.
                if (first)
                    heapBytes = MeasureHeap();
                level = _flow.Level;
            }

            if (endedAt < 0)
            {
                if (_flow.State == GState.Playing)
                    Keep(ref _allocated, playFrames++, allocated);
                if (_flow.State == GState.End)
                {
                    endedAt = frame;
                    loadsAtEnd = _loads;
                    endTime = clock.Time;
                    outcome = _flow.Outcome ?? LevelOutcome.Fail;
                    stateHash = LevelState.Hash(_world.ActiveScene);
                    poolObjects = LevelState.PoolObjects(_world.ActiveScene);
                    // Whatever a player left the time scale at, the end screens run at normal speed.
                    clock.TimeScale = 1f;
                }
                else if (frame >= boundFrames)
                {
                    endTime = clock.Time;
                    money = _flow.Money;
                    stateHash = LevelState.Hash(_world.ActiveScene);
                    poolObjects = LevelState.PoolObjects(_world.ActiveScene);
                    break;
                }
                continue;
            }

            if (_loads != loadsAtEnd)
                break;
            if (nextAt < 0 && frame - endedAt >= endFrames)
            {
                money = _flow.Money;
                nextAt = frame;
                _world.Guard(null, "going to the next level", _flow.Next);
            }
            else if (nextAt >= 0 && frame - nextAt >= reloadFrames)
            {
                stalled = true;
                break;
            }
        }
        if (nextAt < 0)
            money = _flow.Money;
        // Between frames every pass has released its job memory.
        int jobArrays = JobStats.LiveArrays, nodeLists = JobStats.LiveNodeLists;
        // The level's frame times are not needed in their order any more.
        var stepTimes = _stepMs.AsSpan(0, frame);
        stepTimes.Sort();

        return new LevelResult
        {
            Level = level,
            Outcome = outcome,
            GameSeconds = double.IsNaN(startTime) ? 0 : endTime - startTime,
            AlliesSpawned = Stats.AlliesSpawned,
            EnemiesKilled = Stats.EnemiesKilled,
            Money = money,
            Errors = log.ErrorCount - errorsBefore,
            StepMsP50 = Percentiles.OfSorted(stepTimes, 0.50),
            StepMsP99 = Percentiles.OfSorted(stepTimes, 0.99),
            AllocatedBytesPerFrame = SteadyAllocation(playFrames),
            Reloads = Math.Max(0, (endedAt < 0 ? _loads : loadsAtEnd) - loadsBefore),
            WallSeconds = wall.Elapsed.TotalSeconds,
            Stalled = stalled,
            StateHash = stateHash,
            PoolObjects = poolObjects,
            LiveJobArrays = jobArrays,
            LiveNodeLists = nodeLists,
            HeapBytes = heapBytes,
        };
    }

    /// <summary>Bytes of the managed heap after a full, compacting collection that ran the finalizers.</summary>
    public static long MeasureHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>
    /// Puts the player of <paramref name="options"/> into <paramref name="scene"/> (see
    /// <see cref="BotSeat.Seat"/>, which also seeds the board's slot draws), seeded with
    /// <paramref name="seed"/>, and the crowd keeper when a crowd is asked for, with the unit pools
    /// filled for it.
    /// </summary>
    public static Component AddPlayer(Scene scene, RunOptions options, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var player = BotSeat.Seat(scene, seed, options.Chaos, options.Skill);
        if (options.Crowd > 0)
        {
            CrowdKeeper.AddTo(player.SceneObject, options.Crowd, seed ^ 0x5bd1e995);
        }
        return player;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _loads++;
        // A mouse button a player held when the old scene went stays down otherwise.
        var input = _world.Input.State;
        if (input.PrimaryDown)
            input.PointerUp(input.PointerPosition);
        _flow.SceneLoaded(scene, Stats);
        Player = AddPlayer(scene, _options, BotSeat.PlayerSeed(_options.Seed, _loads));
        _startAfterFrame = _world.Time.FrameCount + 1;
    }

    private static int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds);

    // Outside the measured step, so a doubling does not count as the frame's allocation.
    private static void Keep<T>(ref T[] values, int at, T value)
    {
        if (at >= values.Length)
            Array.Resize(ref values, Math.Max(values.Length * 2, at + 1));
        values[at] = value;
    }

    // The second half of play: the crowd has built up and the pools have grown.
    private double SteadyAllocation(int playFrames)
    {
        if (playFrames == 0)
            return 0;
        int from = playFrames / 2;
        long sum = 0;
        for (int i = from; i < playFrames; i++)
            sum += _allocated[i];
        return (double)sum / (playFrames - from);
    }
}
