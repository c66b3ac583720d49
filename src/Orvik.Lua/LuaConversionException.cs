namespace Orvik.Lua;

/// <summary>A Lua value that cannot become the requested .NET type (wrong kind, out of range).</summary>
public sealed class LuaConversionException : InvalidCastException
{
    public LuaConversionException(string message)
        : base(message)
    {
    }
}
