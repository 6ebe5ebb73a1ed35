using Volley.Engine.Diagnostics;
using Volley.Engine.Events;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;
using Volley.Engine.Storage;
using Volley.Engine.Time;

namespace Volley.Engine;

/// <summary>The fixed moments of a frame at which engine systems run, in frame order.</summary>
public enum FramePhase
{
    Input = 2,
    Tweens = 6,
    Animation = 7,
    Navigation = 8,
    Physics = 9,
}

/// <summary>An engine service stepped by the world once per frame at its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step();

    /// <summary>The scene is being discarded: drop everything that belongs to it.</summary>
    void SceneUnloaded(Scene scene);
}

/// <summary>
/// The running game: the active scene, the clock, the log, the preferences store and the engine
/// systems. <see cref="Step"/> runs one frame:
/// <list type="number">
/// <item>time advances (game delta = capped real delta × time scale);</item>
/// <item>input: pointer and keyboard events are routed;</item>
/// <item>first-frame calls of components that have not started;</item>
/// <item>per-frame calls;</item>
/// <item>timed routines resume;</item>
/// <item>tweens advance;</item>
/// <item>animators and clip players advance;</item>
/// <item>navigation agents move;</item>
/// <item>physics: trigger enter and exit;</item>
/// <item>a scene load asked for during the frame happens.</item>
/// </list>
/// A scene loaded at once (<see cref="LoadSceneNow"/>) by one of these steps ends the frame there:
/// the new scene is not stepped before its own first frame.
/// Every callback runs inside a guard: an exception ends that callback, is logged with the
/// object's name, and the frame goes on. Main thread only.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<IFrameSystem> _systems = new();
    private string? _pendingLoad;
    private int _qualityLevel;
    // Counts every scene load, so a frame can tell that one happened while it ran.
    private long _sceneLoads;
    private long _sceneLoadsAtFrameStart;

    public World(IPreferences? preferences = null, Log? log = null)
    {
        Log = log ?? new Log();
        Preferences = preferences ?? new MemoryPreferences();
        Time = new GameClock();
        Routines = new RoutineRunner(this);
        Delays = new Delays(this);
        Lifecycle = new Lifecycle(this);
    }

    public GameClock Time { get; }

    public Log Log { get; }

    public IPreferences Preferences { get; set; }

    public RoutineRunner Routines { get; }

    /// <summary>Delayed actions and stepped runs, pooled, on the routines' rules.</summary>
    public Delays Delays { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The scene being played, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Number of quality levels the presentation layer offers.</summary>
    public int QualityLevelCount { get; set; } = 3;

    /// <summary>Current quality level, 0 to <see cref="QualityLevelCount"/> − 1.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Math.Clamp(value, 0, Math.Max(0, QualityLevelCount - 1));
    }

    /// <summary>
    /// Raised after a scene has been built and its objects have gone live (their creation and
    /// activation hooks have run), before its first frame.
    /// </summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the code that builds the scene called <paramref name="name"/>.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>True once the game asked to end (<see cref="RequestQuit"/>); the host closes its window then.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks for the game to end: at the end of this frame the active scene is discarded as by a load
    /// (routines dropped, systems told) and none follows; the host reads <see cref="QuitRequested"/>.
    /// </summary>
    public void RequestQuit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Log.Info("The game asked to quit.");
    }

    /// <summary>
    /// Asks for the scene <paramref name="name"/> to replace the current one at the end of this
    /// frame (asked between frames: at the end of the next one); the empty name stands for the
    /// active scene, so a scene can reload itself. The old scene is discarded whole: its objects are
    /// marked destroyed without hooks, its routines dropped, every system told. An unknown name is
    /// logged as an error and ignored (a load asked for before stays asked for); of several loads
    /// asked for in one frame the last one wins.
    /// </summary>
    public void LoadScene(string name)
    {
        var resolved = string.IsNullOrEmpty(name) ? ActiveScene?.Name ?? string.Empty : name;
        if (!_sceneBuilders.ContainsKey(resolved))
        {
            Log.Error($"Scene '{name}' is not known; load ignored.");
            return;
        }
        _pendingLoad = resolved;
    }

    /// <summary>
    /// Replaces the current scene with <paramref name="name"/> at once (start-up, tools, tests); fails
    /// with <see cref="ArgumentException"/> for a name that is not registered. In the middle of a
    /// frame this ends the frame: what it had still to run (per-frame calls, routines, tweens,
    /// animation, navigation, physics) belonged to the old scene, and the new scene's first frame is
    /// the next one. A load asked for (<see cref="LoadScene"/>) after this one still happens at the
    /// frame's end.
    /// </summary>
    public Scene LoadSceneNow(string name)
    {
        var previous = Log.Ambient;
        Log.Ambient = Log;
        try
        {
            return LoadSceneCore(name);
        }
        finally
        {
            Log.Ambient = previous;
        }
    }

    private Scene LoadSceneCore(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _pendingLoad = null;
        _sceneLoads++;
        UnloadActive();
        var scene = new Scene(name, this);
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building scene '{name}'");
        }
        scene.GoLive();
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"scene-loaded listener of '{name}'");
        }
        return scene;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds, capped at
    /// <see cref="GameClock.MaxDeltaTime"/> (a negative or not-a-number delta counts as 0).
    /// </summary>
    public void Step(float realDelta)
    {
        var previous = Log.Ambient;
        Log.Ambient = Log;
        try
        {
            StepCore(realDelta);
        }
        finally
        {
            Log.Ambient = previous;
        }
    }

    private void StepCore(float realDelta)
    {
        Time.Advance(realDelta);
        _sceneLoadsAtFrameStart = _sceneLoads;
        RunPhases();
        if (QuitRequested)
        {
            // Nothing of the scene outlives the game: its routines, tweens and objects go with it.
            _pendingLoad = null;
            UnloadActive();
            return;
        }
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            LoadSceneCore(name);
        }
    }

    /// <summary>
    /// When set, every frame adds the wall time of its phases (and of the parts the systems mark
    /// inside them) to it; null (the default) measures nothing. For tools.
    /// </summary>
    public PhaseTimes? PhaseTimes { get; set; }

    // Stops at a scene loaded at once by one of the phases: the rest was the old scene's.
    private void RunPhases()
    {
        var timer = PhaseTimes;
        long since = timer != null ? PhaseTimes.Now() : 0;
        timer?.CountFrame();
        RunSystems(FramePhase.Input);
        timer?.Add("input", ref since);
        if (LoadedThisFrame)
            return;
        Lifecycle.RunStarts();
        timer?.Add("starts", ref since);
        if (LoadedThisFrame)
            return;
        Lifecycle.RunUpdates();
        timer?.Add("updates", ref since);
        if (LoadedThisFrame)
            return;
        Routines.Step();
        timer?.Add("routines", ref since);
        if (LoadedThisFrame)
            return;
        RunSystems(FramePhase.Tweens);
        timer?.Add("tweens", ref since);
        if (LoadedThisFrame)
            return;
        RunSystems(FramePhase.Animation);
        timer?.Add("animation", ref since);
        if (LoadedThisFrame)
            return;
        RunSystems(FramePhase.Navigation);
        timer?.Add("navigation", ref since);
        if (LoadedThisFrame)
            return;
        RunSystems(FramePhase.Physics);
        timer?.Add("physics", ref since);
    }

    private bool LoadedThisFrame => _sceneLoads != _sceneLoadsAtFrameStart;

    /// <summary>
    /// Runs <paramref name="action"/> inside the callback guard: an exception is logged with
    /// <paramref name="what"/> and the owner's name and type, and does not leave this call.
    /// </summary>
    public void Guard(EngineObject? owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of '{owner?.Name}' ({owner?.GetType().Name})");
        }
    }

    /// <summary>Adds an engine system; systems of one phase run in the order added.</summary>
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        // Keep the list ordered by phase, after the systems of the same phase added before.
        int at = _systems.Count;
        while (at > 0 && (int)_systems[at - 1].Phase > (int)system.Phase)
            at--;
        _systems.Insert(at, system);
        return system;
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase)
                continue;
            try
            {
                s.Step();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{s.GetType().Name} step");
            }
            // The later systems of this phase would step the new scene before its first frame.
            if (LoadedThisFrame)
                return;
        }
    }

    private void UnloadActive()
    {
        var old = ActiveScene;
        if (old == null)
            return;
        Routines.Clear();
        Lifecycle.Clear();
        foreach (var s in _systems)
        {
            try
            {
                s.SceneUnloaded(old);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{s.GetType().Name} unload");
            }
        }
        old.Unload();
        _rendering?.SceneUnloaded(old);
        ActiveScene = null;
    }
}
