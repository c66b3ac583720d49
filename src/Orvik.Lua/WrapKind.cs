namespace Orvik.Lua;

/// <summary>Shape of the Lua-side wrapper around a guarded host function; fixed result counts avoid varargs.</summary>
internal enum WrapKind
{
    Any,
    None,
    One,

    /// <summary>(object, key) → one value; no varargs.</summary>
    Index,

    /// <summary>(object, key, value) → nothing; no varargs.</summary>
    NewIndex,
}
