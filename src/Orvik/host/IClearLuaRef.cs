namespace Orvik;

/// <summary>
/// A host object that holds Lua tables or functions. Registered with <see cref="LuaAdapter"/>, it is told to drop
/// them before the Lua environment goes away.
/// </summary>
public interface IClearLuaRef
{
    /// <summary>Releases every Lua reference the object holds.</summary>
    void ClearLuaRef();
}
