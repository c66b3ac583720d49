namespace Orvik.Lua.Builtins;

/// <summary>How decoded 64-bit integers reach Lua.</summary>
internal enum PbInt64Mode
{
    Number,
    String,
    HexString,
}
