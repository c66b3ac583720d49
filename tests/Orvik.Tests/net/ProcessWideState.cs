namespace Orvik.Tests.Net;

/// <summary>Tests of the dispatcher queue, the shared pools and singletons never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
