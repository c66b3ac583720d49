using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Orvik.DemoServer;

/// <summary>
/// The push endpoint: devices hold a WebSocket at <c>/push/connect</c>; the admin sends a data message to a
/// registration token with <c>POST /push/send</c> and <c>{"token": "…", "data": {"key": "text", …}}</c> (from this
/// machine; with the admin key when one is set); <c>GET /push/registrations</c> lists the devices and their tokens
/// (an admin call too). The data is at most <see cref="SdkServerOptions.MaxPushDataBytes"/>
/// as JSON text.
/// </summary>
public static class PushEndpoints
{
    public static void Map(WebApplication app, SdkServerOptions options, PushHub hub)
    {
        app.Map("/push/connect", async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            // A stopping server ends its long-lived connections instead of waiting for them.
            using var end = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, app.Lifetime.ApplicationStopping);
            await hub.RunAsync(socket, end.Token).ConfigureAwait(false);
        });
        app.MapGet("/push/registrations", (HttpContext context) =>
            SdkHttp.CheckAdmin(context, options) ?? Results.Json(hub.Registrations().Select(r => new { device = r.Device, token = r.Token, connected = r.Connected })));
        app.MapPost("/push/send", async (HttpContext context) =>
        {
            if (SdkHttp.CheckAdmin(context, options) is { } denied)
                return denied;
            var body = await SdkHttp.ReadJsonAsync(context.Request, options.MaxPushDataBytes + 4096).ConfigureAwait(false);
            if (body.Error is { } error)
                return error;
            using var doc = body.Document!;
            var root = doc.RootElement;
            var token = SdkHttp.Text(root, "token");
            if (string.IsNullOrEmpty(token))
                return Results.Json(new { error = "token is required" }, statusCode: StatusCodes.Status400BadRequest);
            if (!root.TryGetProperty("data", out var dataElement) || dataElement.ValueKind != JsonValueKind.Object)
                return Results.Json(new { error = "data must be an object of text values" }, statusCode: StatusCodes.Status400BadRequest);
            if (dataElement.GetRawText().Length > options.MaxPushDataBytes)
                return Results.Json(new { error = $"data is larger than {options.MaxPushDataBytes} bytes" }, statusCode: StatusCodes.Status413PayloadTooLarge);
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in dataElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return Results.Json(new { error = "data must be an object of text values" }, statusCode: StatusCodes.Status400BadRequest);
                data[p.Name] = p.Value.GetString()!;
            }
            var from = SdkHttp.Text(root, "from") ?? "demo-admin";
            return await hub.SendAsync(token, from, data).ConfigureAwait(false) switch
            {
                PushHub.SendResult.Delivered => Results.Json(new { status = "delivered" }),
                PushHub.SendResult.Queued => Results.Json(new { status = "queued" }, statusCode: StatusCodes.Status202Accepted),
                _ => Results.Json(new { error = "unknown registration token" }, statusCode: StatusCodes.Status404NotFound),
            };
        });
    }
}
