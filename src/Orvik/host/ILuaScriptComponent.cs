namespace Orvik;

/// <summary>A component bound to a Lua module (the script behaviour); lets the host name its source file.</summary>
internal interface ILuaScriptComponent
{
    /// <summary>Dotted module name of the bound script, or null/empty when none is set.</summary>
    string? LuaModuleName { get; }
}
