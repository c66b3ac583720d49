namespace Orvik.Lua.Builtins;

/// <summary>Argument errors of the built-in modules, in Lua's own wording ("bad argument #1 to 'decode' (...)").</summary>
internal static class BuiltinArgs
{
    public static LuaBuiltinException Error(int arg, string function, string detail) =>
        new($"bad argument #{arg} to '{function}' ({detail})");

    /// <summary>"bad argument #n to 'f' (string expected, got nil)" for the value at stack index <paramref name="index"/>.</summary>
    public static LuaBuiltinException TypeError(IntPtr l, int index, int arg, string function, string expected) =>
        Error(arg, function, $"{expected} expected, got {BuiltinNative.TypeName(BuiltinNative.Type(l, index))}");
}
