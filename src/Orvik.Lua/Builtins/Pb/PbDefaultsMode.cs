namespace Orvik.Lua.Builtins;

/// <summary>Whether decode fills absent scalar fields with their default values.</summary>
internal enum PbDefaultsMode
{
    None,
    Always,
    Proto3Only,
}
