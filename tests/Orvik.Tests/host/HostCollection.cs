namespace Orvik.Tests.Host;

/// <summary>Tests that touch the host's type-wide state (and the content system's) never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "LuaAdapter";
}
