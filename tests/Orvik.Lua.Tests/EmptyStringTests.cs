namespace Orvik.Lua.Tests;

/// <summary>Empty host strings cross into Lua as empty Lua strings, on every path that pushes text.</summary>
[Collection(LuaCollection.Name)]
public sealed class EmptyStringTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void EmptyStringReachesLuaAsAnEmptyString()
    {
        _env.Global.Set("fromHost", "");
        _env.DoString("function echo(s) return '[' .. s .. ']' end", "echo");
        var echo = _env.Global.Get<Func<string, string>>("echo")!;
        try
        {
            Assert.Equal<object?>(["string", 0L], _env.DoString("return type(fromHost), #fromHost", "read"));
            Assert.Equal("[]", echo(""));
        }
        finally
        {
            _env.ReleaseCallback(echo);
        }
    }
}
