/*
 * Checks how the SDK settings JSON becomes values, defaults and error lines. Parse takes UTF-8
 * bytes and collects problems in Errors instead of throwing. The damage depends on the level of
 * the mistake: a bad value loses only itself, text that is not a JSON object loses the
 * identifiers, and a missing file is no error at all.
 */
using System.Text;

namespace Orvik.Tests.Sdk;

public sealed class SdkSettingsTests
{
    /// <summary>
    /// Some cases look almost valid. The log level "3" is refused although .NET enum parsing
    /// accepts numeric strings, and "orvikdemoapp" is a good token until the JSON escape adds a
    /// newline. When a whole section has the wrong type, the error names the section.
    /// </summary>
    [Theory]
    [InlineData("""{ "signIn": { "webClientId": "12345" } }""", "signIn.webClientId", "'12345' is not a web client id")]
    [InlineData("""{ "signIn": { "webClientId": "123456789012-ABCDEFGHIJKLMNOPQRSTUVWXYZ012345.apps.orvik-sign-in.example" } }""", "signIn.webClientId", "is not a web client id")]
    [InlineData("""{ "socialLogin": { "appId": "12ab" } }""", "socialLogin.appId", "is not an application id")]
    [InlineData("""{ "attribution": { "appToken": "short" } }""", "attribution.appToken", "is not an app token")]
    [InlineData("""{ "attribution": { "appToken": "orvikdemoapp\n" } }""", "attribution.appToken", "is not an app token")]
    [InlineData("""{ "attribution": { "logLevel": "loud" } }""", "attribution.logLevel", "'loud' is not one of verbose")]
    [InlineData("""{ "attribution": { "logLevel": "3" } }""", "attribution.logLevel", "'3' is not one of verbose")]
    [InlineData("""{ "attribution": { "eventBuffering": "yes" } }""", "attribution.eventBuffering", "is not true or false")]
    [InlineData("""{ "attribution": { "eventTokens": { "EvCreateRole": "TOOLONG1" } } }""", "attribution.eventTokens.EvCreateRole", "is not an event token")]
    [InlineData("""{ "attribution": 7 }""", "attribution", "7 is not an object")]
    public void AMalformedValueIsOneErrorLineNamingIt(string json, string key, string reason)
    {
        var settings = SdkSettings.Parse(Encoding.UTF8.GetBytes(json));
        var error = Assert.Single(settings.Errors);
        Assert.StartsWith($"Failed to read SDK setting '{key}' in 'sdk_settings.json': ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void MalformedValuesAreLeftUnsetAndTheRestKeepTheirDefaults()
    {
        var settings = SdkSettings.Parse("""
            { "attribution": { "appToken": "bad", "logLevel": "suppress", "eventTokens": { "EvCreateRole": "x", "EvNew": "abc123" } } }
            """u8);
        // A malformed token becomes null and does not fall back to the default "orvikdemoapp", so
        // a typo cannot report to the default app.
        Assert.Null(settings.AppToken);
        Assert.Equal(AttributionLogLevel.Suppress, settings.LogLevel);
        Assert.Equal(SdkSettings.DefaultWebClientId, settings.WebClientId);
        Assert.Equal(72, settings.WebClientId!.Length);
        // Tokens merge by key: the malformed entry is dropped, the new one is added, and the one
        // not mentioned keeps its default.
        Assert.False(settings.EventTokens.ContainsKey("EvCreateRole"));
        Assert.Equal("abc123", settings.EventTokens["EvNew"]);
        Assert.Equal("entgam", settings.EventTokens["EvRoleEnterGame"]);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void AFileThatIsNoSettingsObjectDisablesEveryIdentifier(string text)
    {
        var settings = SdkSettings.Parse(Encoding.UTF8.GetBytes(text));
        Assert.StartsWith("Failed to read SDK settings 'sdk_settings.json': ", Assert.Single(settings.Errors));
        // Holds both for broken JSON and for valid JSON whose root is an array: no default
        // identifier survives.
        Assert.Equal((null, null, null, 0), (settings.WebClientId, settings.SocialAppId, settings.AppToken, settings.EventTokens.Count));
    }

    [Fact]
    public void NoFileMeansTheDocumentedDefaults()
    {
        // Null stands for an absent file, which gives the defaults without an error line.
        var settings = SdkSettings.Load(null);
        Assert.Empty(settings.Errors);
        Assert.Equal(("orvikdemoapp", AttributionLogLevel.Verbose, false, false, true),
            (settings.AppToken, settings.LogLevel, settings.EventBuffering, settings.SendInBackground, settings.LaunchDeferredDeeplink));
    }
}
