/*
 * Issues and checks compact signed tokens with one symmetric key from the server options. Issue
 * serializes the claims, encodes header and payload and appends an HMAC over that text; Verify
 * splits and decodes the parts, then compares the signature before it parses any JSON. Issuer and
 * key come from the options on both sides, so changing either makes tokens already issued fail.
 * Verify reports a rejected token as null claims with a short reason.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orvik.DemoServer;

/// <summary>
/// Signed account tokens: "header.payload.signature", each part base64url, signed with HMAC-SHA256. The payload
/// names the issuer, the audience (the client id the token was issued for), the provider, the account id (sub), the
/// display name and the issue and expiry times in Unix seconds.
/// </summary>
public static class IdentityTokens
{
    private const string Header = """{"alg":"HS256","typ":"JWT"}""";

    /// <summary>Longest token accepted for checking.</summary>
    public const int MaxTokenLength = 4096;

    /// <summary>
    /// The audience passed in must match the provider's entry in options.Audiences, or Verify
    /// answers "wrong audience". With now at Unix time 1000 and a one-hour lifetime, iat is 1000
    /// and exp is 4600.
    /// </summary>
    public static string Issue(SdkServerOptions options, string provider, string audience, string uid, string name, DateTimeOffset now)
    {
        var payload = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["iss"] = options.Issuer,
            ["aud"] = audience,
            ["provider"] = provider,
            ["sub"] = uid,
            ["name"] = name,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + options.TokenLifetime).ToUnixTimeSeconds(),
        });
        var signed = Base64Url(Encoding.UTF8.GetBytes(Header)) + "." + Base64Url(Encoding.UTF8.GetBytes(payload));
        // The MAC covers the encoded text, dot included; base64url is pure ASCII, so this encoding
        // loses nothing.
        return signed + "." + Base64Url(HMACSHA256.HashData(options.IdentityKey, Encoding.ASCII.GetBytes(signed)));
    }

    /// <summary>The checked claims of a token, or the reason it is not to be trusted.</summary>
    public static (IdentityClaims? Claims, string? Error) Verify(SdkServerOptions options, string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return (null, "no token");
        var parts = token.Split('.');
        if (parts.Length != 3)
            return (null, "malformed token");
        byte[] header, payload, signature;
        try
        {
            header = FromBase64Url(parts[0]);
            payload = FromBase64Url(parts[1]);
            signature = FromBase64Url(parts[2]);
        }
        catch (FormatException)
        {
            return (null, "malformed token");
        }
        // Computed over the parts as received, not over re-encoded JSON, since another spelling of
        // the same claims would give another MAC.
        var expected = HMACSHA256.HashData(options.IdentityKey, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // The time taken does not show where the bytes differ; a signature of the wrong length
        // compares unequal.
        if (!CryptographicOperations.FixedTimeEquals(expected, signature))
            return (null, "bad signature");
        try
        {
            using (var h = JsonDocument.Parse(header))
            {
                if (h.RootElement.ValueKind != JsonValueKind.Object || !h.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || alg.GetString() != "HS256")
                    return (null, "unexpected algorithm");
            }
            using var p = JsonDocument.Parse(payload);
            var root = p.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return (null, "malformed token");
            var claims = new IdentityClaims(
                Text(root, "iss"), Text(root, "aud"), Text(root, "provider"), Text(root, "sub"), Text(root, "name"),
                Number(root, "iat"), Number(root, "exp"));
            if (claims.Issuer != options.Issuer)
                return (null, "unknown issuer");
            // The provider claim selects the expected client id, so provider and audience have to
            // match as a pair.
            if (claims.Provider is null || !options.Audiences.TryGetValue(claims.Provider, out var audience) || claims.Audience != audience)
                return (null, "wrong audience");
            // A missing or non-integer exp counts as expired, and so does one equal to the current
            // second: exp 4600 passes at 4599 and fails at 4600.
            if (claims.Expires is not { } exp || exp <= now.ToUnixTimeSeconds())
                return (null, "expired");
            if (string.IsNullOrEmpty(claims.Subject))
                return (null, "no account");
            return (claims, null);
        }
        catch (JsonException)
        {
            return (null, "malformed token");
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static long? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the trimmed padding: 6 characters get (4 - 2) % 4 = 2 signs, and 8 get none
        // thanks to the outer % 4. A remainder of 1 gets three, which Convert rejects with the
        // FormatException that Verify catches.
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
