using Volley.Engine.Diagnostics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests;

/// <summary>A world playing one scene built by the test, stepped with a fixed frame time.</summary>
internal sealed class TestWorld
{
    public const float FrameTime = 0.02f;

    private TestWorld(Action<Scene> build)
    {
        Journal = new Journal(World.Log);
        World.RegisterScene("Test", build);
        World.LoadSceneNow("Test");
    }

    public World World { get; } = new();

    public Journal Journal { get; }

    public Scene Scene => World.ActiveScene!;

    public static TestWorld Build(Action<Scene> build) => new(build);

    public static TestWorld Empty() => new(_ => { });

    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public IEnumerable<string> Errors =>
        World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>An object with a <see cref="Probe"/>, at the scene root or under <paramref name="parent"/>.</summary>
    public Probe AddProbe(string name, SceneNode? parent = null) =>
        Scene.CreateObject(name, parent).AddComponent<Probe>();

    /// <summary>An empty world with one probe named <paramref name="name"/> that has had its first frame, the journal emptied.</summary>
    public static (TestWorld World, Probe Owner) WithStartedProbe(string name)
    {
        var w = Empty();
        var owner = w.AddProbe(name);
        w.Step();
        w.Journal.Take();
        return (w, owner);
    }
}

/// <summary>
/// What happened, in order, as short lines ("A:Create"), written by components as marked lines of
/// their world's log, so that a component notes its hooks from the moment it exists, copies included.
/// </summary>
internal sealed class Journal
{
    public const string Marker = "journal ";
    private readonly List<string> _lines = new();

    public Journal(Log log)
    {
        log.Written += entry =>
        {
            if (entry.Message.StartsWith(Marker, StringComparison.Ordinal))
                _lines.Add(entry.Message[Marker.Length..]);
        };
    }

    public static void Note(Component component, string what) =>
        component.SceneObject.Scene?.World.Log.Info(Marker + component.Name + ":" + what);

    /// <summary>The lines written since the last call.</summary>
    public string[] Take()
    {
        var lines = _lines.ToArray();
        _lines.Clear();
        return lines;
    }
}

/// <summary>Notes each hook in the journal as "name:Hook"; throws in the hook named by <see cref="throwIn"/>.</summary>
internal class Probe : Component
{
    public string? throwIn;

    protected internal override void OnCreate() => Note("Create");

    protected internal override void OnActivate() => Note("Activate");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void OnDeactivate() => Note("Deactivate");

    protected void Note(string hook)
    {
        Journal.Note(this, hook);
        if (throwIn == hook)
            throw new InvalidOperationException($"{hook} failed on purpose");
    }
}

/// <summary>
/// A probe that also runs the callbacks a test gives it: after noting creation and deactivation,
/// and as its whole per-frame call (which it does not note).
/// </summary>
internal sealed class Hooks : Probe
{
    public Action<Hooks>? onCreate;
    public Action<Hooks>? onUpdate;
    public Action<Hooks>? onDeactivate;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        onCreate?.Invoke(this);
    }

    protected internal override void Update() => onUpdate?.Invoke(this);

    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        onDeactivate?.Invoke(this);
    }
}
