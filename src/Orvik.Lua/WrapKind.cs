namespace Orvik.Lua;

/// <summary>Shape of the Lua-side wrapper around a guarded host function; fixed result counts avoid varargs.</summary>
internal enum WrapKind
{
    Any,
    None,
    One,
}
