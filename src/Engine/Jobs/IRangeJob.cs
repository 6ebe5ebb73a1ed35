namespace Volley.Engine.Jobs;

/// <summary>
/// A parallel job over a range of indices (see <see cref="JobScheduler.RunRange{TJob}"/>):
/// <see cref="Execute"/> runs once for every index, in any order and on any thread, possibly in
/// parallel. Each executing thread works on its own copy of the job value; an invocation writes
/// only what belongs to its own index, and shared inputs are only read.
/// </summary>
public interface IRangeJob
{
    void Execute(int index);
}
