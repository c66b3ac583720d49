namespace Orvik.Lua;

/// <summary>A Lua error seen from the host: the Lua message and the Lua traceback at the point of the error.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string? luaTraceback = null)
        : base(message)
    {
        LuaTraceback = luaTraceback ?? string.Empty;
    }

    public LuaException(string message, Exception inner)
        : base(message, inner)
    {
        LuaTraceback = string.Empty;
    }

    /// <summary>A Lua error with its traceback whose cause was a fault in host code (<paramref name="hostFault"/>).</summary>
    public LuaException(string message, string? luaTraceback, Exception? hostFault)
        : base(message, hostFault)
    {
        LuaTraceback = luaTraceback ?? string.Empty;
    }

    /// <summary>The Lua stack traceback ("stack traceback:" and its lines), empty when none was taken.</summary>
    public string LuaTraceback { get; }

    /// <summary>
    /// The message and the Lua traceback; the host's stack only when the fault was in host code (a host function
    /// failing unexpectedly), since the host frames of a script's own error say nothing about it.
    /// </summary>
    public override string ToString()
    {
        if (LuaTraceback.Length == 0)
            return base.ToString();
        return InnerException is { } fault
            ? Message + "\n" + LuaTraceback + "\nin host code: " + fault
            : Message + "\n" + LuaTraceback;
    }
}
