using Microsoft.AspNetCore.Builder;

namespace Orvik.DemoServer;

/// <summary>The stand-ins for the SDKs' outside services, mapped into the HTTP app: identity, attribution, push.</summary>
public static class SdkEndpoints
{
    public static void Map(WebApplication app, SdkServerOptions options)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        IdentityEndpoints.Map(app, options);
        AttributionEndpoints.Map(app, options, new AttributionLedger());
        PushEndpoints.Map(app, options, new PushHub(options));
    }
}
