using System.Collections;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>Handle of a running timed routine. Main thread only.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        OtherRoutine,
    }

    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal double WaitStart;
    internal float WaitDuration;
    internal long YieldFrame;
    internal Routine? WaitingOn;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        _runner = runner;
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine for good; a stopped routine never runs again.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Frames.Clear();
        Owner.RoutinesOwned?.Remove(this);
        _runner.NoteStopped();
    }

    internal void Finish() => Stop();
}
