using System.Collections;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>
/// Runs the timed routines of a world. A routine's first step runs inside
/// <see cref="Start"/>; later steps run once per frame, after the components' per-frame calls, when
/// the routine's wait is over. Every step runs inside the callback guard: a step that throws ends
/// its routine and is logged. Main thread only.
/// </summary>
public sealed class RoutineRunner
{
    // Game-time sums of float frame times drift by a few ulps; a wait that is due within this
    // margin is due.
    private const double DueMargin = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _active = new();
    private int _stoppedSinceCompact;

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

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        if (!owner.SceneObject.ActiveInScene)
        {
            _world.Log.Warning($"Routine not started: '{owner.Name}' is not active in the scene.");
            routine.Finish();
            return routine;
        }
        (owner.RoutinesOwned ??= new List<Routine>()).Add(routine);
        _active.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void NoteStopped() => _stoppedSinceCompact++;

    internal void Step()
    {
        var clock = _world.Time;
        long frame = clock.FrameCount;
        // Routines started during this pass have run their first step already and are not due.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone || r.YieldFrame >= frame)
                continue;
            bool due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => clock.Time - r.WaitStart + DueMargin >= r.WaitDuration,
                Routine.WaitKind.RealTime => clock.UnscaledTime - r.WaitStart + DueMargin >= r.WaitDuration,
                Routine.WaitKind.OtherRoutine => r.WaitingOn == null || r.WaitingOn.IsDone,
                _ => true,
            };
            if (due)
                Advance(r);
        }
        if (_stoppedSinceCompact > 64 || _stoppedSinceCompact > _active.Count / 2)
            Compact();
    }

    /// <summary>Drops every routine (the scene that owned them is gone).</summary>
    internal void Clear()
    {
        foreach (var r in _active.ToArray())
            r.Stop();
        _active.Clear();
        _stoppedSinceCompact = 0;
    }

    private void Compact()
    {
        _active.RemoveAll(r => r.IsDone);
        _stoppedSinceCompact = 0;
    }

    private void Advance(Routine r)
    {
        var clock = _world.Time;
        while (!r.IsDone && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"routine of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
                r.Finish();
                return;
            }
            if (r.IsDone)
                return;
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.Finish();
                    return;
                }
                continue;
            }
            r.YieldFrame = clock.FrameCount;
            r.WaitingOn = null;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = Routine.WaitKind.GameTime;
                    r.WaitStart = clock.Time;
                    r.WaitDuration = w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Kind = Routine.WaitKind.RealTime;
                    r.WaitStart = clock.UnscaledTime;
                    r.WaitDuration = w.Seconds;
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.OtherRoutine;
                    r.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
