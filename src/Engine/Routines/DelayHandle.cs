using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>
/// Handle of a run of <see cref="Delays"/>. A run's record is reused once the run has ended, but a
/// handle names one run only: after its run has ended it reports <see cref="IsDone"/> and its
/// <see cref="Stop"/> does nothing, whatever the record serves meanwhile. The default handle names
/// no run and is done. Main thread only.
/// </summary>
public readonly struct DelayHandle : IEquatable<DelayHandle>
{
    private readonly Delays.DelayedRun? _run;
    private readonly int _use;

    internal DelayHandle(Delays.DelayedRun run, int use)
    {
        _run = run;
        _use = use;
    }

    /// <summary>True once the run has ended: its action ran, it was stopped or its owner dropped it.</summary>
    public bool IsDone => _run == null || _run.Use != _use;

    /// <summary>The component that owns the run while it runs; null once it has ended.</summary>
    public Component? Owner => IsDone ? null : _run!.Owner;

    /// <summary>Ends the run without running what is left of it; does nothing once it has ended.</summary>
    public void Stop()
    {
        if (!IsDone)
            _run!.Stop();
    }

    public bool Equals(DelayHandle other) => ReferenceEquals(_run, other._run) && _use == other._use;

    public override bool Equals(object? obj) => obj is DelayHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_run, _use);

    public static bool operator ==(DelayHandle left, DelayHandle right) => left.Equals(right);

    public static bool operator !=(DelayHandle left, DelayHandle right) => !left.Equals(right);
}
