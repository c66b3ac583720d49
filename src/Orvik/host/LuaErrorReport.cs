using System.Text;
using System.Text.RegularExpressions;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// One Lua error as the author reads it: the message and the traceback with every chunk named by its file (the
/// development-folder file when the script came from there, else its "Assets/LuaSrc/" path), and how many times
/// the same error happened.
/// </summary>
internal sealed partial class LuaErrorReport
{
    internal LuaErrorReport(string context, string message, IReadOnlyList<string> frames)
    {
        Context = context;
        Message = message;
        Frames = frames;
        Count = 1;
    }

    /// <summary>Where it happened, as the host reported it ("Failed to run Update of LuaAdapter on 'LuaHost'").</summary>
    public string Context { get; }

    /// <summary>The Lua message with its chunk names mapped to files.</summary>
    public string Message { get; }

    /// <summary>Traceback lines, innermost first ("Assets/LuaSrc/ui/main.lua:12: in function 'f'").</summary>
    public IReadOnlyList<string> Frames { get; }

    /// <summary>How many times this error happened; identical errors are counted, not repeated.</summary>
    public int Count { get; internal set; }

    /// <summary>Identity of the error for counting repeats: message and frames.</summary>
    internal string Key => Message + "\n" + string.Join('\n', Frames);

    /// <summary>The whole report as text: what is copied to the clipboard and printed to standard error.</summary>
    public string Text
    {
        get
        {
            var b = new StringBuilder();
            b.Append(Context.Length > 0 ? Context : "Lua error");
            if (Count > 1)
                b.Append(" (x").Append(Count).Append(')');
            b.Append(":\n").Append(Message);
            if (Frames.Count > 0)
            {
                b.Append("\nstack traceback:");
                foreach (var f in Frames)
                    b.Append("\n  ").Append(f);
            }
            return b.ToString();
        }
    }

    /// <summary>
    /// Builds the report of <paramref name="error"/>; <paramref name="sourceOf"/> maps a chunk name as Lua prints it
    /// ("ui.main", "bootstrap.lua.txt") to a file, or returns null to leave it.
    /// </summary>
    public static LuaErrorReport From(string context, LuaException error, Func<string, string?>? sourceOf)
    {
        var frames = new List<string>();
        foreach (var raw in error.LuaTraceback.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line == "stack traceback:")
                continue;
            frames.Add(MapChunk(line, sourceOf));
        }
        return new LuaErrorReport(context, MapChunk(error.Message, sourceOf), frames);
    }

    /// <summary>The report of the first <see cref="LuaException"/> in <paramref name="e"/>'s chain, or null.</summary>
    public static LuaErrorReport? FromChain(string context, Exception? e, Func<string, string?>? sourceOf)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is LuaException lua)
                return From(context, lua, sourceOf);
            if (x is AggregateException { InnerExceptions.Count: > 0 } agg)
                return FromChain(context, agg.InnerExceptions[0], sourceOf);
        }
        return null;
    }

    /// <summary>Names the chunk at the start of <paramref name="line"/> ("ui.main:12: ...") by its file.</summary>
    internal static string MapChunk(string line, Func<string, string?>? sourceOf)
    {
        if (sourceOf is null)
            return line;
        var m = ChunkLine().Match(line);
        if (!m.Success)
            return line;
        var name = m.Groups["name"].Success ? m.Groups["name"].Value : m.Groups["quoted"].Value;
        var file = sourceOf(name);
        return file is null ? line : file + line[m.Groups["chunk"].Length..];
    }

    // A chunk name followed by ":<line>:", plain ("ui.main") or as Lua quotes a chunk named without '@'
    // ([string "bootstrap.lua.txt"]); "[C]" frames have no file to name.
    [GeneratedRegex(@"^(?<chunk>(?<name>[^\s:\[][^\s:]*)|\[string ""(?<quoted>[^""]+)""\]):\d+:")]
    private static partial Regex ChunkLine();
}
