using System.Text;

namespace Orvik.Lua;

/// <summary>
/// Result of the table-growth checker: a baseline (every reachable table with its entry count) or a comparison
/// (the tables that grew since a baseline, each with the first reference path found to it).
/// </summary>
public sealed class LuaLeakSnapshot
{
    internal LuaLeakSnapshot(LuaTable? sizes, int count, IReadOnlyList<LuaGrownTable> grown)
    {
        Sizes = sizes;
        PotentialLeakCount = count;
        GrownTables = grown;
    }

    /// <summary>Tables counted: all reachable tables for a baseline, the grown ones for a comparison.</summary>
    public int PotentialLeakCount { get; }

    /// <summary>The tables that grew (empty for a baseline).</summary>
    public IReadOnlyList<LuaGrownTable> GrownTables { get; }

    /// <summary>Weak-keyed table → entry count, kept for baselines.</summary>
    internal LuaTable? Sizes { get; }

    /// <summary>One line per grown table: its reference path (at most <paramref name="maxDepth"/> steps) and sizes.</summary>
    public string Report(int maxDepth = 10)
    {
        var sb = new StringBuilder();
        sb.Append("potential leak tables: ").Append(PotentialLeakCount).Append('\n');
        foreach (LuaGrownTable t in GrownTables)
        {
            IEnumerable<string> path = t.Path.Count > maxDepth ? t.Path.Take(maxDepth).Append("...") : t.Path;
            sb.Append(string.Concat(path)).Append(": ").Append(t.Before).Append(" -> ").Append(t.After).Append('\n');
        }

        return sb.ToString();
    }
}
