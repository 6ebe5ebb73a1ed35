namespace Volley.Engine.Routines;

/// <summary>
/// A routine body that is used again and again and so must learn when a routine has let go of it.
/// The runner calls <see cref="Dropped"/> once for every routine started with such a body, when
/// that routine ends for any reason: its body ran out, a step threw, it was stopped, its owner was
/// deactivated or its scene unloaded. The call may come from inside the body's own step (a step
/// that deactivates its owner). The runner never disposes a body. Main thread only.
/// </summary>
public interface IRoutineBody
{
    /// <summary>The routine that ran this body has ended; the body may be started again.</summary>
    void Dropped();
}
