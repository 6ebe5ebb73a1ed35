namespace Volley.Engine.Jobs;

/// <summary>
/// A parallel node job: <see cref="Execute"/> runs once for every node of the node list it is
/// scheduled over (see <see cref="JobScheduler.Run{TJob}"/>), in any order and on any thread,
/// possibly in parallel. Each executing thread works on its own copy of the job value, so results go
/// into <see cref="JobArray{T}"/> elements, and an invocation writes only the element of its own
/// index; shared inputs are only read.
/// </summary>
public interface INodeJob
{
    /// <summary>Runs for the node at <paramref name="index"/> of the node list.</summary>
    void Execute(int index, in NodeView node);
}
