/*
 * Checks what Lua can read of the launch settings and that it cannot alter them. The constructor
 * opens the namespace to a new Lua environment and fills a static map, and the tests then evaluate
 * script text against it. Because the map outlives the test object, Dispose empties it, and the
 * collection groups this class with others that touch process-wide state.
 */
using Orvik.Lua;

namespace Orvik.Tests.NetPanel;

/// <summary>What the scripts read of the launch settings, through the real bridge.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LaunchSettingsTests : IDisposable
{
    private readonly LuaEnv _lua = new();

    public LaunchSettingsTests()
    {
        _lua.Exposure.AddNamespace("Orvik", "Orvik");
        LaunchSettings.Replace(new Dictionary<string, string>
        {
            [LaunchSettings.ServerTcp] = "127.0.0.1:7301",
            [LaunchSettings.ServerHttp] = "http://127.0.0.1:7303/",
            [LaunchSettings.ContentUrl] = "",
        });
    }

    public void Dispose()
    {
        LaunchSettings.Replace([]);
        _lua.Dispose();
    }

    /// <summary>
    /// An unset key reads as nil or as the given default, while a key set to empty text stays
    /// empty. Keys come back sorted, not in the order they were set, as a zero-based array.
    /// </summary>
    [Theory]
    [InlineData("Orvik.LaunchSettings.Get('server.tcp')", "127.0.0.1:7301")]
    [InlineData("Orvik.LaunchSettings.Get(Orvik.LaunchSettings.ServerHttp)", "http://127.0.0.1:7303/")]
    [InlineData("tostring(Orvik.LaunchSettings.Get('server.udp'))", "nil")]
    [InlineData("Orvik.LaunchSettings.Get('server.udp', '127.0.0.1:7302')", "127.0.0.1:7302")]
    [InlineData("'[' .. Orvik.LaunchSettings.Get('content.url') .. ']'", "[]")]
    [InlineData("tostring(Orvik.LaunchSettings.Has('server.tcp')) .. ' ' .. tostring(Orvik.LaunchSettings.Has('server.udp'))", "true false")]
    [InlineData("(function() local k, t = Orvik.LaunchSettings.Keys, {} for i = 0, k.Length - 1 do t[#t + 1] = k[i] end return table.concat(t, ',') end)()", "content.url,server.http,server.tcp")]
    public void ScriptsReadTheValuesTheProgramSet(string expression, string expected) =>
        Assert.Equal(expected, _lua.DoString("return " + expression, "read")[0]);

    [Fact]
    public void ScriptsCannotChangeTheMap()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("Orvik.LaunchSettings.Replace({})", "write"));
        Assert.Contains("Replace", e.Message);
        // Assigning to the constant raises too, and the read below shows its value unchanged.
        Assert.Throws<LuaException>(() => _lua.DoString("Orvik.LaunchSettings.ServerTcp = 'x'", "write"));
        Assert.Equal("server.tcp", _lua.DoString("return Orvik.LaunchSettings.ServerTcp", "read")[0]);
    }
}
