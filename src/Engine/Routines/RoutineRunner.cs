using System.Collections;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>
/// Runs the timed routines of a world. A routine's first step runs inside <see cref="Start"/>; later
/// steps run once per frame, after the components' per-frame calls, when the routine's wait is over.
/// A wait is never over in the frame in which it was yielded, whatever its length. Every step runs
/// inside the callback guard: a step that throws ends its routine (only that one) and is logged with
/// the owner's name. Main thread only.
/// </summary>
public sealed class RoutineRunner
{
    // Game time is a double sum of float frame times, while a wait's length is a float: 3 × 0.1f
    // sums to a hair below 0.3f. A wait due within this relative margin is due.
    private const double DueMargin = 1e-6;

    private readonly World _world;
    private const int MaxFree = 4096;

    private readonly List<Routine> _active = new();
    private readonly Stack<Routine> _free = new();
    // Pooled records made so far, for FreeListGrowth.
    private int _made;
    // Bumped by Clear, so a pass that is interrupted by a scene load stops walking a list that is gone.
    private int _generation;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    /// <summary>Number of routines that have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _active)
            {
                if (!r.IsDone)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Starts <paramref name="body"/> as a routine of <paramref name="owner"/> and runs its first step
    /// at once. An owner that is not active in a loaded scene cannot run routines: the start is
    /// logged as a warning and the returned routine has ended already.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        Launch(routine);
        return routine;
    }

    /// <summary>
    /// Starts <paramref name="body"/> like <see cref="Start"/>, but hands out no handle, so the
    /// routine's own record is kept for later routines once it has ended (routines started at every
    /// shot or hit then cost nothing). It stops with its owner like any other. True when the
    /// routine is still running after its first step.
    /// </summary>
    public bool Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        return RunPooled(owner, body) != null;
    }

    // Run, giving the engine's own callers the reused record while it still runs; it must be let go
    // of once the body learns that the routine has ended (IRoutineBody), when it may serve another.
    internal Routine? RunPooled(Component owner, IEnumerator body)
    {
        Routine routine;
        if (_free.TryPop(out var free))
        {
            routine = free;
            routine.Reuse(owner, body);
        }
        else
        {
            MakeSpare();
            routine = new Routine(owner, body) { Pooled = true };
        }
        bool added = Launch(routine);
        bool running = !routine.IsDone;
        if (!added)
            Release(routine);
        return running ? routine : null;
    }

    private void MakeSpare()
    {
        for (int i = FreeListGrowth.Spares(ref _made, MaxFree); i > 0; i--)
        {
            var spare = new Routine(null!, null!) { Pooled = true };
            spare.Forget();
            _free.Push(spare);
        }
    }

    // False when the owner cannot run routines and the routine was never taken in.
    private bool Launch(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.SceneObject.ActiveInScene)
        {
            _world.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is not active in the scene.");
            routine.Stop();
            return false;
        }
        (owner.RoutinesOwned ??= new List<Routine>()).Add(routine);
        _active.Add(routine);
        Advance(routine);
        return true;
    }

    private void Release(Routine r)
    {
        if (r.Pooled && _free.Count < MaxFree)
        {
            r.Forget();
            _free.Push(r);
        }
    }

    internal void Step()
    {
        var clock = _world.Time;
        long frame = clock.FrameCount;
        int generation = _generation;
        // Routines started during this pass (appended from index count on) have run their first
        // step already and are not due.
        int count = _active.Count;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (i < count && !r.IsDone && r.YieldFrame < frame && IsDue(r, clock.Time, clock.PlayRealTime))
            {
                Advance(r);
                if (generation != _generation)
                    return;
            }
            // Compact in the same pass, keeping the start order.
            if (!r.IsDone)
                _active[kept++] = r;
            else
                Release(r);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    /// <summary>Drops every routine (the scene that owned them is gone).</summary>
    internal void Clear()
    {
        _generation++;
        foreach (var r in _active)
            r.Stop();
        foreach (var r in _active)
            Release(r);
        _active.Clear();
    }

    private static bool IsDue(Routine r, double gameTime, double realTime) => r.Kind switch
    {
        Routine.WaitKind.GameTime => Elapsed(gameTime - r.WaitStart, r.WaitDuration),
        Routine.WaitKind.RealTime => Elapsed(realTime - r.WaitStart, r.WaitDuration),
        Routine.WaitKind.OtherRoutine => r.WaitingOn == null || r.WaitingOn.IsDone,
        _ => true,
    };

    private static bool Elapsed(double elapsed, double duration) =>
        elapsed >= duration - DueMargin * Math.Max(1.0, duration);

    private void Advance(Routine r)
    {
        var clock = _world.Time;
        while (!r.IsDone && r.Top is { } top)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"routine of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
                r.Stop();
                return;
            }
            // The step may have stopped its own routine, or deactivated its owner.
            if (r.IsDone)
                return;
            if (!more)
            {
                if (!r.PopNested())
                {
                    r.Stop();
                    return;
                }
                // The nested routine has ended: the one that yielded it goes on in the same step.
                continue;
            }
            r.YieldFrame = clock.FrameCount;
            r.WaitingOn = null;
            switch (top.Current)
            {
                case WaitSeconds w:
                    r.Kind = Routine.WaitKind.GameTime;
                    r.WaitStart = clock.Time;
                    r.WaitDuration = Length(w.Seconds);
                    return;
                case WaitRealSeconds w:
                    r.Kind = Routine.WaitKind.RealTime;
                    // Counted on the real time that stands still while the game is paused.
                    r.WaitStart = clock.PlayRealTime;
                    r.WaitDuration = Length(w.Seconds);
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.OtherRoutine;
                    r.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    r.PushNested(nested);
                    continue;
                default:
                    // null and anything the runner does not know: resume next frame.
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    // A wait of no length (also a negative or not-a-number one) ends in the next frame.
    private static double Length(float seconds) => seconds > 0f ? seconds : 0.0;
}
