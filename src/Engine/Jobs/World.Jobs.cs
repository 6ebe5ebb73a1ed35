using Volley.Engine.Jobs;

namespace Volley.Engine;

public sealed partial class World
{
    private JobScheduler? _jobs;

    /// <summary>
    /// The scheduler of parallel node jobs; the process-wide <see cref="JobScheduler.Shared"/>
    /// unless another one is set (tests set a one-thread scheduler for determinism). The world
    /// does not dispose a scheduler it is given.
    /// </summary>
    public JobScheduler Jobs
    {
        get => _jobs ?? JobScheduler.Shared;
        set => _jobs = value;
    }
}
