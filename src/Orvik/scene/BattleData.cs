namespace Orvik;

/// <summary>
/// A process-wide store for the battle scripts: text records and four shared values. Nothing here interprets
/// them; Lua writes, reads and clears them, and a Lua restart keeps them.
/// </summary>
public static class BattleData
{
    private static readonly List<string?> _data = [];

    public static int ColNum { get; set; } = 1;

    public static float FrameIndex { get; set; }

    public static float MaxFrame { get; set; } = 100f;

    public static bool Enabled { get; set; }

    public static void Clear() => _data.Clear();

    /// <summary>The list itself, not a copy.</summary>
    public static List<string?> GetData() => _data;

    public static void AppendData(string? str) => _data.Add(str);

    /// <summary>Appends the number's default text form in the current culture.</summary>
    public static void AppendData(double val) => _data.Add(val.ToString());
}
