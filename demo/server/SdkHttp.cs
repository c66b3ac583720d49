/*
 * Gives the HTTP endpoints shared helpers for reading size-limited bodies, checking admin calls
 * and picking string fields out of JSON. Failures come back as ready-made IResult values rather
 * than exceptions, and a null error means the caller may go on. ReadJsonAsync builds on
 * ReadBodyAsync and passes its error through unchanged.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Orvik.DemoServer;

/// <summary>Bounded request reading and the admin-call guard shared by the SDK stand-in endpoints.</summary>
internal static class SdkHttp
{
    /// <summary>Reads a JSON object body of at most <paramref name="maxBytes"/>; the error result says what is wrong.</summary>
    public static async Task<(JsonDocument? Document, IResult? Error)> ReadJsonAsync(HttpRequest request, int maxBytes)
    {
        // One half of the returned pair is null: either the document, which the caller must
        // dispose, or the error.
        var (bytes, error) = await ReadBodyAsync(request, maxBytes).ConfigureAwait(false);
        if (error is not null)
            return (null, error);
        try
        {
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                return (doc, null);
            // Valid JSON of another kind, such as [1], gets the same 400 as malformed text;
            // disposing returns the document's pooled memory.
            doc.Dispose();
        }
        catch (JsonException)
        {
        }
        return (null, Results.Json(new { error = "the body is not a JSON object" }, statusCode: StatusCodes.Status400BadRequest));
    }

    public static async Task<(byte[] Bytes, IResult? Error)> ReadBodyAsync(HttpRequest request, int maxBytes)
    {
        // Rejects early on the declared length. A chunked request has none, the comparison with
        // null is false, and the running count below enforces the limit.
        if (request.ContentLength > maxBytes)
            return ([], TooLarge(maxBytes));
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer stays within the limit. With maxBytes 10000 and
            // a first read of 8192, a further 1808 bytes fit and 1809 give 413.
            if (buffer.Length + n > maxBytes)
                return ([], TooLarge(maxBytes));
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), null);
    }

    /// <summary>Admin calls come from this machine and, when a key is set, carry it.</summary>
    public static IResult? CheckAdmin(HttpContext context, SdkServerOptions options)
    {
        var remote = context.Connection.RemoteIpAddress;
        // Runs whether or not a key is set, so a correct key from another machine still gets 403.
        if (remote is null || !IPAddress.IsLoopback(remote))
            return Results.Json(new { error = "admin calls are accepted from loopback only" }, statusCode: StatusCodes.Status403Forbidden);
        if (options.AdminKey is { } key)
        {
            var given = context.Request.Headers.Authorization.ToString();
            var expected = "Bearer " + key;
            // The comparison takes the same time wherever the bytes differ, so timing does not
            // reveal how much of the key matched.
            if (given.Length != expected.Length || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected)))
            {
                return Results.Json(new { error = "admin key required" }, statusCode: StatusCodes.Status401Unauthorized);
            }
        }
        return null;
    }

    /// <summary>
    /// Gives null for a missing property and for a non-string value alike. The root must be an
    /// object, since TryGetProperty throws on other kinds.
    /// </summary>
    public static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static IResult TooLarge(int maxBytes) =>
        Results.Json(new { error = $"the body is larger than {maxBytes} bytes" }, statusCode: StatusCodes.Status413PayloadTooLarge);
}
