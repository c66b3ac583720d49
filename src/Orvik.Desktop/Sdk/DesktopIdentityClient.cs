/*
 * Two public calls, one listing accounts and one fetching a token, each describe their request in
 * a delegate and pass it to SendAsync. SendAsync sends it, turns transport, parse and status
 * failures into an exception with a sign-in status, and otherwise returns a parsed document whose
 * root is a JSON object. The caller owns that document and disposes it after copying out the
 * strings it needs. Fields are read through Text, which treats a missing or non-string value as
 * null, so the callers decide what is required.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Orvik.Desktop;

/// <summary>
/// Talks to the demo server's identity endpoint: the accounts a player can pick and a signed token for the one
/// picked. Every request is bounded in time and size and fails with an <see cref="IdentityException"/>.
/// </summary>
internal sealed class DesktopIdentityClient : IDisposable
{
    /// <summary>Longest an identity request may take.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// HttpClient enforces this while buffering the body, so a larger answer surfaces as
    /// HttpRequestException and ends as NetworkError.
    /// </summary>
    private const int MaxResponseBytes = 64 * 1024;

    private readonly HttpClient? _http;

    /// <param name="httpBase">The demo server's HTTP base address; null when this run has none (every request fails).</param>
    public DesktopIdentityClient(Uri? httpBase)
    {
        if (httpBase is not null)
            _http = new HttpClient { BaseAddress = httpBase, Timeout = Timeout, MaxResponseContentBufferSize = MaxResponseBytes };
    }

    public async Task<IReadOnlyList<DesktopAccount>> GetAccountsAsync(string provider)
    {
        // Escaping keeps characters such as "&" inside the provider value instead of starting
        // another query parameter.
        using var doc = await SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "identity/accounts?provider=" + Uri.EscapeDataString(provider))).ConfigureAwait(false);
        if (!doc.RootElement.TryGetProperty("accounts", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new IdentityException(SignInStatus.InternalError, "Failed to list accounts: the identity endpoint's answer has no account list.");
        var accounts = new List<DesktopAccount>();
        // The cap counts entries before the check below, so skipped entries use it up too. An
        // entry with uid "7" and a name is kept, while one with the number 7 as uid is skipped
        // without failing the list.
        foreach (var a in list.EnumerateArray().Take(50))
        {
            if (Text(a, "uid") is { } uid && Text(a, "name") is { } name)
                accounts.Add(new DesktopAccount(uid, name));
        }
        return accounts;
    }

    public async Task<IdentityGrant> IssueAsync(string provider, string? clientId, string uid)
    {
        using var doc = await SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "identity/token")
        {
            Content = JsonContent.Create(new { provider, clientId, uid }),
        }).ConfigureAwait(false);
        var root = doc.RootElement;
        // The uid in the grant is the one the endpoint answered with, not the argument. A missing
        // name is tolerated and replaced by that uid.
        if (Text(root, "uid") is not { } grantedUid || Text(root, "idToken") is not { } token)
            throw new IdentityException(SignInStatus.InternalError, "Failed to sign in: the identity endpoint's answer has no token.");
        return new IdentityGrant(grantedUid, Text(root, "name") ?? grantedUid, token);
    }

    public void Dispose() => _http?.Dispose();

    /// <summary>
    /// Takes a factory so that the message is created after the address check and disposed here
    /// once sent.
    /// </summary>
    private async Task<JsonDocument> SendAsync(Func<HttpRequestMessage> request)
    {
        if (_http is null)
            throw new IdentityException(SignInStatus.NetworkError, "Failed to reach the identity endpoint: this run has no demo server address.");
        HttpResponseMessage response;
        try
        {
            using var message = request();
            response = await _http.SendAsync(message).ConfigureAwait(false);
        }
        catch (TaskCanceledException e)
        {
            // No cancellation token is passed to the send, so running past the client's Timeout
            // arrives here as a cancellation.
            throw new IdentityException(SignInStatus.Timeout, $"Failed to reach the identity endpoint at '{_http.BaseAddress}': no answer within {Timeout.TotalSeconds:0} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new IdentityException(SignInStatus.NetworkError, $"Failed to reach the identity endpoint at '{_http.BaseAddress}': {e.Message}", e);
        }
        using (response)
        {
            JsonDocument? doc = null;
            try
            {
                // The body is parsed before the status code is looked at, because a refusal may
                // carry its reason as JSON. A 404 with an HTML body therefore ends as
                // InternalError, not InvalidAccount.
                doc = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), new JsonDocumentOptions { MaxDepth = 8 });
            }
            catch (Exception e) when (e is JsonException or HttpRequestException or TaskCanceledException)
            {
                doc?.Dispose();
                throw new IdentityException(SignInStatus.InternalError, "Failed to read the identity endpoint's answer: " + e.Message, e);
            }
            if (response.IsSuccessStatusCode && doc.RootElement.ValueKind == JsonValueKind.Object)
                return doc;
            // The text must be taken before the document is disposed, since its elements cannot be
            // read afterwards. A 404 with error "unknown uid" becomes InvalidAccount with a
            // message ending in "answered 404: unknown uid."
            var error = doc.RootElement.ValueKind == JsonValueKind.Object ? Text(doc.RootElement, "error") : null;
            doc.Dispose();
            var status = response.StatusCode switch
            {
                HttpStatusCode.BadRequest => SignInStatus.DeveloperError,
                HttpStatusCode.NotFound => SignInStatus.InvalidAccount,
                _ => SignInStatus.InternalError,
            };
            throw new IdentityException(status, $"Failed to sign in: the identity endpoint answered {(int)response.StatusCode}" + (error is null ? "." : ": " + error + "."));
        }
    }

    /// <summary>
    /// The kind check comes first because TryGetProperty throws on a non-object, and array entries
    /// can be of any kind.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
