namespace Orvik.Lua.Builtins;

/// <summary>How decode gives absent fields their default values.</summary>
internal enum PbDefaultsMode
{
    None,
    Always,
    Proto3Only,

    /// <summary>The type's default table becomes the decoded table's metatable.</summary>
    Metatable,
}
