namespace Volley.Engine.Routines;

/// <summary>
/// A run of steps separated by waits, started by <see cref="Delays.Run"/>: a routine written as a
/// step function, so a caller that starts it again and again allocates nothing. The run keeps the
/// number of its next step; one object may serve several runs at once. Main thread only.
/// </summary>
public interface IDelayedSteps
{
    /// <summary>
    /// Runs step <paramref name="step"/> (0 for the first, which runs inside <see cref="Delays.Run"/>)
    /// and says what comes next. A step may end its own run (stop its owner's routines, deactivate
    /// the owner); what it returns is then ignored.
    /// </summary>
    NextStep Step(int step);
}
