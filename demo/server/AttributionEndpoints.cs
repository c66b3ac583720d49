/*
 * Registers two HTTP routes over one shared ledger: one takes in events, the other lists them. A
 * posted event passes through a chain of checks, from headers to single form fields, and the first
 * that fails ends the request with a JSON error. Only an event that passes them all reaches the
 * ledger, whose answer becomes the duplicate flag of the reply.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Orvik.DemoServer;

/// <summary>
/// The attribution endpoint, a server-to-server event API: <c>POST /attribution/event</c>, form-encoded with
/// <c>s2s=1</c>, <c>app_token</c>, <c>event_token</c>, <c>device_id</c>, <c>created_at</c>, <c>event_id</c> (the
/// client's unique id of the event, so a resend counts once) and <c>callback_params</c> (a JSON object of text).
/// <c>GET /attribution/events</c> lists what was accepted, for the admin.
/// </summary>
public static partial class AttributionEndpoints
{
    private const int MaxRequestBytes = 64 * 1024;

    public static void Map(WebApplication app, SdkServerOptions options, AttributionLedger ledger)
    {
        app.MapPost("/attribution/event", async (HttpRequest request) =>
        {
            if (!request.HasFormContentType)
                return Fail("expected a form-encoded body");
            // A body without a declared length, such as a chunked one, is refused as well, so the
            // size is checked before any of the form is read.
            if (request.ContentLength is null or > MaxRequestBytes)
                return Results.Json(new { status = "error", error = $"the body must be at most {MaxRequestBytes} bytes with a length" }, statusCode: StatusCodes.Status413PayloadTooLarge);
            var form = await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
            // Gives null for a repeated field as well as a missing one: "event_id=a&event_id=b"
            // has two values and is refused like no id at all.
            string? Field(string name) => form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null;
            if (Field("s2s") != "1")
                return Fail("s2s=1 is required");
            var appToken = Field("app_token");
            if (appToken is null || !options.AppTokens.Contains(appToken))
                return Fail("unknown app token");
            var eventToken = Field("event_token");
            if (eventToken is null || !EventTokenForm().IsMatch(eventToken))
                return Fail("event_token must be 6 lowercase letters or digits");
            var deviceId = Field("device_id");
            if (string.IsNullOrEmpty(deviceId) || deviceId.Length > 128)
                return Fail("device_id is required");
            var eventId = Field("event_id");
            // The ledger remembers ids even after it drops their events, so this limit also bounds
            // what each one costs in memory.
            if (string.IsNullOrEmpty(eventId) || eventId.Length > 64)
                return Fail("event_id is required");
            // A missing or empty field gives an empty map, not null; {"a":1} gives null, because
            // its value is not text.
            var callbackParams = AttributionRecord.ParseParams(Field("callback_params"));
            if (callbackParams is null)
                return Fail("callback_params must be a JSON object of text values");
            // For an id seen before, the ledger keeps the first record and returns false, and the
            // client still gets "OK". A missing created_at is stored as an empty string.
            var fresh = ledger.Add(new AttributionRecord(eventId, appToken, eventToken, deviceId, Field("created_at") ?? "", callbackParams));
            return Results.Json(new { status = "OK", duplicate = !fresh });
        });
        // CheckAdmin returns a result only to refuse; null lets the listing go ahead.
        app.MapGet("/attribution/events", (HttpContext context) =>
            SdkHttp.CheckAdmin(context, options) ?? Results.Json(ledger.Snapshot().Select(e => new
            {
                eventId = e.EventId, appToken = e.AppToken, eventToken = e.EventToken, deviceId = e.DeviceId,
                createdAt = e.CreatedAt, callbackParams = e.CallbackParams,
            })));
    }

    private static IResult Fail(string error) => Results.Json(new { status = "error", error }, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>
    /// \z matches only at the very end, whereas $ would also accept a newline after the sixth
    /// character.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]{6}\\z")]
    private static partial Regex EventTokenForm();
}
