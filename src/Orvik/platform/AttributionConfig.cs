/*
 * Carries plain settings: the constructor fixes the token, environment and suppress flag for the
 * object's life, while the other options stay settable.
 */
namespace Orvik;

/// <summary>The attribution service's start configuration.</summary>
public sealed class AttributionConfig
{
    public const string EnvironmentProduction = "production";
    public const string EnvironmentSandbox = "sandbox";

    /// <summary>
    /// Arguments are stored as given, so an environment outside the two constants is kept
    /// unchanged.
    /// </summary>
    public AttributionConfig(string appToken, string environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public string Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }

    public bool EventBuffering { get; set; }

    /// <summary>
    /// On unless the caller clears it, whereas SendInBackground and EventBuffering start false.
    /// </summary>
    public bool LaunchDeferredDeeplink { get; set; } = true;
}
