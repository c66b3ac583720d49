namespace Orvik.Lua;

/// <summary>
/// A module source for <c>require</c>: called with the module name; returns the chunk bytes, or null when the module
/// is not found here (the remaining searchers go on). It may change <paramref name="filepath"/> to name the chunk.
/// </summary>
public delegate byte[]? CustomLoader(ref string filepath);
