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

    // The body and the nested routines it is running, innermost on top.
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal double WaitStart;
    internal double WaitDuration;
    internal long YieldFrame;
    internal Routine? WaitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has ended (run out, failed, stopped or dropped).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine for good; stopping an ended routine does nothing.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Frames.Clear();
        WaitingOn = null;
        var owned = Owner.RoutinesOwned;
        if (owned != null)
        {
            // Routines usually end in the order they were started, or all at once from the end.
            int i = owned.LastIndexOf(this);
            if (i >= 0)
                owned.RemoveAt(i);
        }
    }
}
