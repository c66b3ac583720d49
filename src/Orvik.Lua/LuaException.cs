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

    /// <summary>The Lua stack traceback ("stack traceback:" and its lines), empty when none was taken.</summary>
    public string LuaTraceback { get; }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : Message + "\n" + LuaTraceback + "\n" + base.ToString();
}
