namespace Orvik.Desktop;

/// <summary>
/// Installs the desktop stand-ins for the SDKs' outside services, all talking to the demo server at one HTTP base:
/// sign-in and social login through the account dialog and the identity endpoint, attribution buffered in the data
/// folder, push over a long-lived connection. Dispose stops their workers.
/// </summary>
internal sealed class DesktopSdkServices : IDisposable
{
    private readonly DesktopIdentityClient _identity;

    private DesktopSdkServices(Uri? httpBase, string dataFolder, string deviceId, Func<string?> socialAppId)
    {
        _identity = new DesktopIdentityClient(httpBase);
        SignIn = new DesktopSignInService(_identity);
        SocialLogin = new DesktopSocialLoginService(_identity, socialAppId);
        Attribution = new DesktopAttributionService(httpBase, dataFolder, deviceId);
        Push = new DesktopPushService(httpBase, deviceId);
    }

    public DesktopSignInService SignIn { get; }

    public DesktopSocialLoginService SocialLogin { get; }

    public DesktopAttributionService Attribution { get; }

    public DesktopPushService Push { get; }

    /// <param name="httpBase">The demo server's HTTP base; null when the run has none (logins fail, events wait).</param>
    /// <param name="socialAppId">The game's social login application id, read when a login starts.</param>
    public static DesktopSdkServices Install(Uri? httpBase, string dataFolder, string deviceId, Func<string?> socialAppId)
    {
        var services = new DesktopSdkServices(httpBase, dataFolder, deviceId, socialAppId);
        SdkServices.SignIn = services.SignIn;
        SdkServices.SocialLogin = services.SocialLogin;
        SdkServices.Attribution = services.Attribution;
        SdkServices.Push = services.Push;
        return services;
    }

    public void Dispose()
    {
        Push.Dispose();
        Attribution.Dispose();
        _identity.Dispose();
    }
}
