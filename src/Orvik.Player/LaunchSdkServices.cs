using Orvik.Desktop;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>
/// Installs the desktop SDK services against this run's HTTP server (the embedded demo servers or
/// <c>--http-server</c>), before the scripts boot; they stop when the run ends.
/// </summary>
internal static class LaunchSdkServices
{
    public static void Install(FirstSceneContext context)
    {
        var engine = context.Engine;
        var http = LaunchSettings.Get(LaunchSettings.ServerHttp) is { } text && Uri.TryCreate(text, UriKind.Absolute, out var uri) ? uri : null;
        if (http is null)
            engine.Log.Warning("No HTTP server for the SDK services: logins fail and attribution events wait in the data folder.");
        var services = DesktopSdkServices.Install(http, engine.PersistentDataPath, PlatformServices.Device.DeviceUniqueIdentifier,
            () => SdkSettings.Current.SocialAppId);
        // Before the servers stop: the push connection closes from this side.
        context.AtRunEnd.Insert(0, services.Dispose);
        if (PlatformServices.Device.IsEditor)
            engine.Log.Info("Running as the development editor: SDKManager.ReqInit starts no module.");
    }
}
