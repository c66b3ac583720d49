namespace Orvik;

/// <summary>
/// Where this run's servers and content are, as the program that started the game was told (or chose): a read-only
/// text map the program fills before the Lua environment boots. Keys are dotted names such as "server.tcp"
/// ("host:port"), "server.udp" ("host:port"), "server.http" (a base URL ending in a slash) and "content.url".
/// A key the program did not set is absent; scripts decide what that means.
/// </summary>
public static class LaunchSettings
{
    /// <summary>The game server's TCP session, "host:port".</summary>
    public const string ServerTcp = "server.tcp";

    /// <summary>The UDP echo endpoint, "host:port".</summary>
    public const string ServerUdp = "server.udp";

    /// <summary>The HTTP API's base URL, ending in a slash.</summary>
    public const string ServerHttp = "server.http";

    /// <summary>Where the content comes from: a server URL or a local folder.</summary>
    public const string ContentUrl = "content.url";

    private static Dictionary<string, string> s_values = new(StringComparer.Ordinal);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when it is not set.</summary>
    public static string? Get(string key, string? fallback = null) =>
        s_values.TryGetValue(key, out var value) ? value : fallback;

    public static bool Has(string key) => s_values.ContainsKey(key);

    /// <summary>Every key that is set, in ordinal order.</summary>
    public static string[] Keys => s_values.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Replaces the whole map; the program calls this before the scripts boot.</summary>
    internal static void Replace(IEnumerable<KeyValuePair<string, string>> values)
    {
        var next = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            next[key] = value;
        s_values = next;
    }
}
