using System.Collections;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>
/// Handle of a timed routine, returned by <see cref="Component.StartRoutine"/>. A routine ends when
/// its body runs out, when a step throws, when it is stopped, when its owner's scene object is
/// deactivated, or when its scene is unloaded; an ended routine never runs again. Main thread only.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        OtherRoutine,
    }

    // The innermost running body; the ones that yielded it wait below, in a stack made only for
    // routines that nest.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _below;
    internal WaitKind Kind;
    internal double WaitStart;
    internal double WaitDuration;
    internal long YieldFrame;
    internal Routine? WaitingOn;

    // The routine's own body, told when the routine ends when it asks for that (IRoutineBody).
    private IEnumerator? _body;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        _body = body;
    }

    // A routine started without a handle (RoutineRunner.Run) goes back to its runner's free list
    // once the runner has let go of it; no one else holds it.
    internal bool Pooled;

    /// <summary>Lets go of the owner, so a kept record holds no scene alive.</summary>
    internal void Forget()
    {
        Top = null;
        _body = null;
        WaitingOn = null;
        Owner = null!;
    }

    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        _body = body;
        IsDone = false;
        Kind = WaitKind.NextFrame;
        WaitStart = 0;
        WaitDuration = 0;
        YieldFrame = 0;
        WaitingOn = null;
    }

    internal void PushNested(IEnumerator nested)
    {
        (_below ??= new Stack<IEnumerator>()).Push(Top!);
        Top = nested;
    }

    /// <summary>Drops the innermost body; false when it was the routine's own body.</summary>
    internal bool PopNested()
    {
        if (_below == null || !_below.TryPop(out var outer))
        {
            Top = null;
            return false;
        }
        Top = outer;
        return true;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; private set; }

    /// <summary>True once the routine has ended (run out, failed, stopped or dropped).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine for good; stopping an ended routine does nothing.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Top = null;
        _below?.Clear();
        WaitingOn = null;
        var owned = Owner.RoutinesOwned;
        if (owned != null)
        {
            // Routines usually end in the order they were started, or all at once from the end.
            int i = owned.LastIndexOf(this);
            if (i >= 0)
                owned.RemoveAt(i);
        }
        var body = _body;
        _body = null;
        (body as IRoutineBody)?.Dropped();
    }
}
