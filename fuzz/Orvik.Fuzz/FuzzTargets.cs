using Orvik.Fuzz.Targets;

namespace Orvik.Fuzz;

/// <summary>Every fuzz target, by the name the command line and the corpus folders use.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } = [.. LuaTargets.All(), .. ReaderTargets.All()];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
