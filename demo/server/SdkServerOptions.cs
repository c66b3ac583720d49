using System.Security.Cryptography;

namespace Orvik.DemoServer;

/// <summary>
/// Settings of the stand-ins for the SDKs' outside services: the identity endpoint that signs account tokens, the
/// attribution endpoint and the push endpoint. The defaults match the sample game's built-in "sdk_settings.json".
/// </summary>
public sealed class SdkServerOptions
{
    public const string SignInProvider = "google";
    public const string SocialLoginProvider = "facebook";

    /// <summary>
    /// HMAC-SHA256 key the identity endpoint signs tokens with and the game server checks them with. By default a
    /// fresh random key per server instance, so tokens never outlive the run that issued them.
    /// </summary>
    public byte[] IdentityKey { get; set; } = RandomNumberGenerator.GetBytes(32);

    /// <summary>Issuer named in every token.</summary>
    public string Issuer { get; set; } = "orvik-demo-identity";

    /// <summary>How long an issued token is valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Client ids registered per provider: the audience a token is issued for and checked against.</summary>
    public Dictionary<string, string> Audiences { get; } = new(StringComparer.Ordinal)
    {
        [SignInProvider] = "000000000000-orvikdemo00000000000000000000001.apps.orvik-sign-in.example",
        [SocialLoginProvider] = "100000000000001",
    };

    /// <summary>The accounts the identity endpoint offers per provider: id on the service → display name.</summary>
    public Dictionary<string, Dictionary<string, string>> Accounts { get; } = new(StringComparer.Ordinal)
    {
        [SignInProvider] = new(StringComparer.Ordinal)
        {
            ["108601234567890123456"] = "Ann Example",
            ["108609876543210987654"] = "Bob Example",
        },
        [SocialLoginProvider] = new(StringComparer.Ordinal)
        {
            ["10158000000000001"] = "Cleo Example",
            ["10158000000000002"] = "Dan Example",
        },
    };

    /// <summary>App tokens the attribution endpoint accepts events for.</summary>
    public HashSet<string> AppTokens { get; } = new(StringComparer.Ordinal) { "orvikdemoapp" };

    /// <summary>Largest data payload of one push message, as its JSON text.</summary>
    public int MaxPushDataBytes { get; set; } = PushLimits.MaxDataBytes;

    /// <summary>Messages kept per registration token while its device is offline; older ones are dropped first.</summary>
    public int MaxPendingPushes { get; set; } = 100;

    /// <summary>When set, admin calls must carry "Authorization: Bearer " and this key; they come from loopback in any case.</summary>
    public string? AdminKey { get; set; }
}
