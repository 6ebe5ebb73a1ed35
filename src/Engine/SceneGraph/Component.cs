using System.Collections;
using Volley.Engine.Diagnostics;
using Volley.Engine.Routines;
using Volley.Engine.Time;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// A behaviour or a piece of data carried by a scene object.
/// <para>Life cycle, all on the main thread, every call inside the engine's callback guard:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object is first active in a loaded scene (at scene
/// build after the whole scene is built, in build order; for a copy, at the copy; for an object
/// that starts inactive, at its first activation).</item>
/// <item><see cref="OnActivate"/>: right after creation and at every later activation of the object.</item>
/// <item><see cref="Start"/>: once, in the first frame in which the object is active and the
/// component enabled, before any <see cref="Update"/> of that frame.</item>
/// <item><see cref="Update"/>: every frame while the object is active and the component enabled.</item>
/// <item><see cref="OnDeactivate"/>: at every deactivation of the object; its timed routines are
/// dropped for good at that moment.</item>
/// </list>
/// Disabling a component (<see cref="Enabled"/>) stops its first-frame and per-frame calls but keeps
/// its routines running; the activation and deactivation hooks follow the object, not the flag.
/// When the scene is unloaded no hook runs: the components are only marked destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    internal List<Routine>? RoutinesOwned;
    internal bool Created;
    internal bool Activated;
    internal bool Started;
    internal bool StartQueued;
    internal long CreationOrder;
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public SceneNode Node => SceneObject.Node;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set
        {
            if (SceneObject != null)
                SceneObject.Name = value;
        }
    }

    /// <summary>The world this component runs in; fails for a template's component.</summary>
    public World World => SceneObject.Scene?.World
        ?? throw new InvalidOperationException($"'{Name}' belongs to a template, not to a running scene.");

    public GameClock Time => World.Time;

    public Log Log => World.Log;

    /// <summary>
    /// Whether the first-frame and per-frame calls run. A component enabled again before its first
    /// frame gets that first frame in the next frame.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (value && Created && !Started && SceneObject.ActiveInScene)
                SceneObject.Scene!.World.Lifecycle.QueueStart(this);
        }
    }

    /// <summary>Active in the scene and enabled.</summary>
    public bool IsActiveAndEnabled => Enabled && SceneObject.ActiveInScene;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnActivate()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDeactivate()
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs at once, inside this call.
    /// A step may yield null (resume next frame), a <see cref="WaitSeconds"/> (game time), a
    /// <see cref="WaitRealSeconds"/> (real time), another <see cref="Routine"/> (resume when it has
    /// ended) or an <see cref="IEnumerator"/> (run it as a nested routine first).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine like <see cref="StartRoutine"/> but without a handle, so its record is
    /// reused once it has ended. True when it is still running after its first step.
    /// </summary>
    public bool RunRoutine(IEnumerator routine) => World.Routines.Run(this, routine);

    /// <summary>Stops <paramref name="routine"/> (a handle from <see cref="StartRoutine"/>); null or an ended routine is no error.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Pairs with StartRoutine on the component that owns the routine.")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops a delayed action or stepped run (<see cref="Delays"/>); nothing once it has ended.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Pairs with the delays started for the component that owns them.")]
    public void StopRoutine(DelayHandle handle) => handle.Stop();

    /// <summary>
    /// Makes room for <paramref name="count"/> routines running at once, for a pooled component
    /// whose first routines should cost no more than its later ones.
    /// </summary>
    protected void ReserveRoutines(int count)
    {
        var owned = RoutinesOwned ??= new List<Routine>(count);
        if (owned.Capacity < count)
            owned.Capacity = count;
    }

    /// <summary>Stops every timed routine of this component.</summary>
    public void StopAllRoutines()
    {
        var owned = RoutinesOwned;
        if (owned == null)
            return;
        // Take them from the end so nothing shifts; a routine stopped by another's stop is gone already.
        while (owned.Count > 0)
        {
            var last = owned[^1];
            owned.RemoveAt(owned.Count - 1);
            last.Stop();
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Called on the copy right after a deep copy has filled its fields, before the copy goes live;
    /// a component with working state that must not be shared with the original resets it here.
    /// </summary>
    protected internal virtual void OnCopied()
    {
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.RoutinesOwned = null;
        copy.Created = false;
        copy.Activated = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.CreationOrder = 0;
        copy.IsDestroyed = false;
        copy.SceneObject = null!;
        return copy;
    }
}
