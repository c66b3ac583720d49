namespace Orvik.Lua;

/// <summary>A table that has more entries than at the baseline; <see cref="Path"/> is its reference path from the registry.</summary>
public sealed record LuaGrownTable(IReadOnlyList<string> Path, int Before, int After);
