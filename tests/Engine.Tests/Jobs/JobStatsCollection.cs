namespace Volley.Engine.Tests.Jobs;

/// <summary>Tests that read the process-wide live counts run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JobStatsCollection
{
    public const string Name = "Job memory counts";
}
