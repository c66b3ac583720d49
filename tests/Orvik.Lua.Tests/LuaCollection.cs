namespace Orvik.Lua.Tests;

/// <summary>Tests that force .NET garbage collections share one collection so they do not run in parallel.</summary>
[CollectionDefinition(Name)]
public sealed class LuaCollection
{
    public const string Name = "Lua";
}
