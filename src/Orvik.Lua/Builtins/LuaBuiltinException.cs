namespace Orvik.Lua.Builtins;

/// <summary>A failure inside a built-in module, raised as a Lua error carrying <see cref="Exception.Message"/>.</summary>
internal sealed class LuaBuiltinException(string message) : Exception(message);
