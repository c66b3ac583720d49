/*
 * Maps two routes over the accounts and client ids held in the server options: one lists a
 * provider's accounts, the other checks the chosen account and has IdentityTokens sign a token for
 * it. The routes keep no record of what they issue; IdentityTokens.Verify judges a token by its
 * content and the options.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Orvik.DemoServer;

/// <summary>
/// The identity endpoint the desktop sign-in and social login services talk to:
/// <c>GET /identity/accounts?provider=P</c> lists the accounts a player can pick, <c>POST /identity/token</c> with
/// <c>{"provider","clientId","uid"}</c> signs a token for one of them, issued for that client id.
/// </summary>
public static class IdentityEndpoints
{
    private const int MaxRequestBytes = 4096;

    public static void Map(WebApplication app, SdkServerOptions options)
    {
        // Nullable, so a request without a provider reaches the handler and gets the same 404 as
        // an unknown one.
        app.MapGet("/identity/accounts", (string? provider) =>
        {
            if (provider is null || !options.Accounts.TryGetValue(provider, out var accounts))
                return Results.Json(new { error = "unknown provider" }, statusCode: StatusCodes.Status404NotFound);
            return Results.Json(new { accounts = accounts.Select(a => new { uid = a.Key, name = a.Value }).ToArray() });
        });
        app.MapPost("/identity/token", async (HttpRequest request) =>
        {
            var body = await SdkHttp.ReadJsonAsync(request, MaxRequestBytes).ConfigureAwait(false);
            if (body.Error is { } error)
                return error;
            using var doc = body.Document!;
            var root = doc.RootElement;
            var provider = SdkHttp.Text(root, "provider");
            var clientId = SdkHttp.Text(root, "clientId");
            var uid = SdkHttp.Text(root, "uid");
            // The provider is checked first because it is the key to both the accounts and the
            // expected client id.
            if (provider is null || !options.Accounts.TryGetValue(provider, out var accounts))
                return Results.Json(new { error = "unknown provider" }, statusCode: StatusCodes.Status404NotFound);
            // Each provider has one client id, compared exactly; it becomes the token's audience,
            // which Verify looks up in the same table.
            if (clientId is null || !options.Audiences.TryGetValue(provider, out var audience) || audience != clientId)
                return Results.Json(new { error = "unknown client id" }, statusCode: StatusCodes.Status400BadRequest);
            if (uid is null || !accounts.TryGetValue(uid, out var name))
                return Results.Json(new { error = "unknown account" }, statusCode: StatusCodes.Status404NotFound);
            var token = IdentityTokens.Issue(options, provider, audience, uid, name, DateTimeOffset.UtcNow);
            // expiresIn is a duration, while the token's own exp claim is a point in time: a
            // one-hour lifetime gives 3600 here.
            return Results.Json(new { uid, name, idToken = token, expiresIn = (long)options.TokenLifetime.TotalSeconds });
        });
    }
}
