namespace Orvik;

/// <summary>Where Lua's <c>print</c> goes: one line per call, on standard output unless redirected.</summary>
public static class LuaConsole
{
    internal const string PrintChunk = """
        local write, select, tostring, concat = Orvik.LuaConsole.WriteLine, select, tostring, table.concat
        print = function(...)
            local n = select("#", ...)
            local parts = {}
            for i = 1, n do
                parts[i] = tostring((select(i, ...)))
            end
            write(concat(parts, "\t", 1, n))
        end
        """;

    private static TextWriter? _out;

    /// <summary>The writer Lua's print lines go to; standard output by default.</summary>
    internal static TextWriter Out
    {
        get => _out ?? Console.Out;
        set => _out = value;
    }

    /// <summary>Writes one line of Lua output.</summary>
    public static void WriteLine(string line) => Out.WriteLine(line);

    internal static void ResetForTests() => _out = null;
}
