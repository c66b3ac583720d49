namespace Orvik.EndToEnd.Tests;

/// <summary>Tests that run a game engine in this process (it is the process's current engine) run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
