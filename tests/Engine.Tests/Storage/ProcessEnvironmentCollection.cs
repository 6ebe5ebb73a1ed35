namespace Volley.Engine.Tests.Storage;

/// <summary>Tests that set VOLLEY_HOME for the whole process; they run alone.</summary>
[CollectionDefinition(nameof(ProcessEnvironmentCollection), DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection;
