namespace Orvik.Content.Tests;

/// <summary>Tests with an engine run alone: the engine's process-wide fallback and log would see other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
