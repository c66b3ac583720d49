/*
 * Turns a JSON file of deployment identifiers into one settings object, which the sign-in and
 * attribution modules copy from when they are created. Current caches that object per resource
 * folder and calls Load, which reads the bytes and hands them to Parse; Parse lays the file's
 * values over the defaults, section by section. The readers return an accepted value or record a
 * line through Bad, so one wrong value leaves the others in force. A file that cannot be read or
 * parsed at all goes through Unusable, which drops the identifiers and event tokens.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The deployment settings of the SDK modules: the identifiers the game is registered under with the outside
/// services. They come from the built-in resource "sdk_settings.json"; a key it leaves out keeps its default
/// (the sample deployment the demo servers know). Every value is checked in the form its service issues; a value
/// that is not is reported as one error line and left unset, which makes only the feature that needs it inert.
/// </summary>
internal sealed partial class SdkSettings
{
    public const string FileName = "sdk_settings.json";

    /// <summary>Larger files are not read: the settings are a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string ClientIdSuffix = ".apps.orvik-sign-in.example";

    public const string DefaultWebClientId = "000000000000-orvikdemo00000000000000000000001" + ClientIdSuffix;
    public const string DefaultSocialAppId = "100000000000001";
    public const string DefaultAppToken = "orvikdemoapp";

    /// <summary>
    /// Names compare by exact case. Each instance copies this table, so a file that replaces or
    /// removes a token does not change it for later loads.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultEventTokens = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["EvRoleEnterGame"] = "entgam",
        ["EvCreateRole"] = "crerol",
        ["EvTutorialComplete"] = "tutcom",
    };

    /// <summary>
    /// The cached object and the folder it was read for; they are replaced together, so a different
    /// folder means the cache is stale.
    /// </summary>
    private static SdkSettings? s_current;
    private static string? s_currentFolder;

    /// <summary>Web client id of the sign-in service; null when the setting is malformed.</summary>
    public string? WebClientId { get; private set; } = DefaultWebClientId;

    /// <summary>Application id of the social login service; null when malformed.</summary>
    public string? SocialAppId { get; private set; } = DefaultSocialAppId;

    /// <summary>App token of the attribution service; null when malformed.</summary>
    public string? AppToken { get; private set; } = DefaultAppToken;

    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Verbose;

    public bool EventBuffering { get; private set; }

    public bool SendInBackground { get; private set; }

    public bool LaunchDeferredDeeplink { get; private set; } = true;

    /// <summary>Event name → event token; a malformed token leaves its event out.</summary>
    public Dictionary<string, string> EventTokens { get; } = new(DefaultEventTokens, StringComparer.Ordinal);

    /// <summary>One line per value that could not be used.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>
    /// The settings of the current built-in resources, read once per folder; their errors are logged when read.
    /// </summary>
    public static SdkSettings Current
    {
        get
        {
            // Without an engine the folder is null and the plain defaults are cached; once an
            // engine gives a folder, the comparison below fails and the file is looked up.
            var folder = GameEngine.Current is null ? null : BuiltinResources.FolderPath;
            if (s_current is null || s_currentFolder != folder)
            {
                s_current = Load(folder is null ? null : BuiltinResources.FindFile(FileName));
                s_currentFolder = folder;
                foreach (var error in s_current.Errors)
                    Log.Error(error);
            }
            return s_current;
        }
    }

    internal static void ResetForTests()
    {
        s_current = null;
        s_currentFolder = null;
    }

    /// <summary>Reads the file (null: defaults); never throws.</summary>
    public static SdkSettings Load(string? file)
    {
        var settings = new SdkSettings();
        if (file is null)
            return settings;
        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(file);
            // Checked before the buffer is allocated: 65536 bytes are still read, 65537 are
            // refused.
            if (stream.Length > MaxFileBytes)
                return settings.Unusable($"it is {stream.Length} bytes, more than {MaxFileBytes}");
            bytes = new byte[stream.Length];
            // A file that ends early makes this throw EndOfStreamException, which is an
            // IOException and so is caught below.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return settings.Unusable(e.Message);
        }
        return Parse(bytes, settings);
    }

    /// <summary>Parses settings text over the defaults; never throws.</summary>
    public static SdkSettings Parse(ReadOnlySpan<byte> json) => Parse(json, new SdkSettings());

    private static SdkSettings Parse(ReadOnlySpan<byte> json, SdkSettings settings)
    {
        JsonDocument doc;
        try
        {
            // The document goes on using its memory after the call, so the span is copied into an
            // array. Comments and trailing commas are accepted; nesting deeper than 8 levels
            // throws JsonException and makes the whole file unusable.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return settings.Unusable("it is not JSON: " + e.Message);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return settings.Unusable("it is not a JSON object");
            var root = doc.RootElement;
            if (Section(settings, root, "signIn") is { } signIn)
                settings.WebClientId = Text(settings, signIn, "signIn.webClientId", settings.WebClientId, WebClientIdForm(), "a web client id: 12 digits, a hyphen, 32 lowercase letters or digits, then '" + ClientIdSuffix + "'");
            if (Section(settings, root, "socialLogin") is { } social)
                settings.SocialAppId = Text(settings, social, "socialLogin.appId", settings.SocialAppId, AppIdForm(), "an application id: 1 to 20 digits");
            if (Section(settings, root, "attribution") is { } attribution)
                settings.ReadAttribution(attribution);
        }
        return settings;
    }

    private void ReadAttribution(JsonElement attribution)
    {
        AppToken = Text(this, attribution, "attribution.appToken", AppToken, AppTokenForm(), "an app token: 12 lowercase letters or digits");
        if (attribution.TryGetProperty("logLevel", out var level))
        {
            // Enum.TryParse also accepts numbers, so "3" is turned away by the int check, while
            // "WARN" passes because case is ignored. A refused level keeps the one already set.
            if (level.ValueKind == JsonValueKind.String && Enum.TryParse<AttributionLogLevel>(level.GetString(), ignoreCase: true, out var parsed)
                && Enum.IsDefined(parsed) && !int.TryParse(level.GetString(), out _))
            {
                LogLevel = parsed;
            }
            else
            {
                Bad("attribution.logLevel", level, "one of verbose, debug, info, warn, error, assert, suppress");
            }
        }
        EventBuffering = Flag(attribution, "attribution.eventBuffering", "eventBuffering", EventBuffering);
        SendInBackground = Flag(attribution, "attribution.sendInBackground", "sendInBackground", SendInBackground);
        LaunchDeferredDeeplink = Flag(attribution, "attribution.launchDeferredDeeplink", "launchDeferredDeeplink", LaunchDeferredDeeplink);
        if (!attribution.TryGetProperty("eventTokens", out var tokens))
            return;
        if (tokens.ValueKind != JsonValueKind.Object)
        {
            Bad("attribution.eventTokens", tokens, "an object of event name → event token");
            return;
        }
        // Entries are laid over the default tokens, which stay for names the file omits. With
        // "EvCreateRole": "abc" the default token is removed, not kept, so that event has no
        // token; a repeated name is settled by its last entry.
        foreach (var entry in tokens.EnumerateObject())
        {
            var name = "attribution.eventTokens." + entry.Name;
            if (entry.Value.ValueKind == JsonValueKind.String && EventTokenForm().IsMatch(entry.Value.GetString()!))
            {
                EventTokens[entry.Name] = entry.Value.GetString()!;
            }
            else
            {
                EventTokens.Remove(entry.Name);
                Bad(name, entry.Value, "an event token: 6 lowercase letters or digits");
            }
        }
    }

    /// <summary>
    /// A missing section is silent, while one of another kind, JSON null included, records an
    /// error; both return null, so the caller skips it and the section's defaults stay.
    /// </summary>
    private static JsonElement? Section(SdkSettings settings, JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
            return null;
        if (section.ValueKind == JsonValueKind.Object)
            return section;
        settings.Bad(name, section, "an object");
        return null;
    }

    /// <summary>
    /// Only a missing key gives the fallback. A value that is present but malformed, JSON null
    /// included, gives null, so a mistyped identifier is not replaced by the sample one.
    /// </summary>
    private static string? Text(SdkSettings settings, JsonElement section, string name, string? fallback, Regex form, string expected)
    {
        // The key is the last part of the reported name: "signIn.webClientId" has its dot at index
        // 6, so the key starts at 7 and is "webClientId".
        var key = name[(name.LastIndexOf('.') + 1)..];
        if (!section.TryGetProperty(key, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String && form.IsMatch(value.GetString()!))
            return value.GetString();
        settings.Bad(name, value, expected);
        return null;
    }

    /// <summary>
    /// Unlike Text, a wrong value keeps the fallback, since a bool has no unset state; the string
    /// "true" is refused as well.
    /// </summary>
    private bool Flag(JsonElement section, string name, string key, bool fallback)
    {
        if (!section.TryGetProperty(key, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Bad(name, value, "true or false");
        return fallback;
    }

    private void Bad(string name, JsonElement value, string expected)
    {
        var shown = value.ValueKind == JsonValueKind.String ? "'" + Shorten(value.GetString()!) + "'" : Shorten(value.GetRawText());
        Errors.Add($"Failed to read SDK setting '{name}' in '{FileName}': {shown} is not {expected}.");
    }

    /// <summary>
    /// Runs before any value is taken from the file, so the log level and the switches still hold
    /// their defaults. The identifiers become null and the event table empty, which keeps a broken
    /// file from running the game under the sample identifiers. Returns itself so that callers can
    /// report and return in one statement.
    /// </summary>
    private SdkSettings Unusable(string reason)
    {
        WebClientId = null;
        SocialAppId = null;
        AppToken = null;
        EventTokens.Clear();
        Errors.Add($"Failed to read SDK settings '{FileName}': {reason}.");
        return this;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    /// <summary>
    /// The dots are escaped to match literally, and the ending repeats ClientIdSuffix, so both must
    /// change together. \z refuses a trailing newline, which $ would let through.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{12}-[a-z0-9]{32}\.apps\.orvik-sign-in\.example\z")]
    private static partial Regex WebClientIdForm();

    [GeneratedRegex("^[0-9]{1,20}\\z")]
    private static partial Regex AppIdForm();

    [GeneratedRegex("^[a-z0-9]{12}\\z")]
    private static partial Regex AppTokenForm();

    [GeneratedRegex("^[a-z0-9]{6}\\z")]
    private static partial Regex EventTokenForm();
}
