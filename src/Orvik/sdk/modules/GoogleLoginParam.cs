namespace Orvik;

/// <summary>The sign-in module's deployment setting, read from the SDK settings when the module is created.</summary>
internal static class GoogleLoginParam
{
    /// <summary>The game's web client id with the sign-in service; null when the setting is malformed.</summary>
#pragma warning disable IDE1006 // the settings keep the names the deployment documents use
    internal static string? webClientId = SdkSettings.DefaultWebClientId;
#pragma warning restore IDE1006
}
