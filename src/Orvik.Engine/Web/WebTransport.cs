using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Orvik.Engine.Web;

/// <summary>
/// The one HTTP(S) connection pool of the process. Every HTTP client of the framework and the content system
/// sends through <see cref="Handler"/> or <see cref="Client"/>, so server certificates are checked in one place by
/// <see cref="ServerCertificateValidator"/>. The client has no overall timeout: callers bound each request with
/// a cancellation token.
/// </summary>
public static class WebTransport
{
    private static readonly Func<X509Certificate2?, X509Chain?, SslPolicyErrors, bool> DefaultValidator =
        static (_, _, errors) => errors == SslPolicyErrors.None;

    private static Func<X509Certificate2?, X509Chain?, SslPolicyErrors, bool> s_validator = DefaultValidator;

    private static readonly Lazy<SocketsHttpHandler> LazyHandler = new(CreateHandler, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<HttpClient> LazyClient = new(
        () => new HttpClient(LazyHandler.Value, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan },
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Decides whether a server certificate is accepted. The default accepts exactly when there are no policy
    /// errors; setting null restores the default. Read at every TLS handshake, so a change applies to new
    /// connections at once (pooled connections keep the verdict they were opened with).
    /// </summary>
    public static Func<X509Certificate2?, X509Chain?, SslPolicyErrors, bool>? ServerCertificateValidator
    {
        get => s_validator;
        set => Volatile.Write(ref s_validator, value ?? DefaultValidator);
    }

    /// <summary>The shared handler; wrap it in your own <see cref="HttpClient"/> with <c>disposeHandler: false</c>.</summary>
    public static HttpMessageHandler Handler => LazyHandler.Value;

    /// <summary>A shared client over <see cref="Handler"/>; do not dispose it or change its defaults.</summary>
    public static HttpClient Client => LazyClient.Value;

    /// <summary>A new client over the shared handler for callers that need their own default headers.</summary>
    public static HttpClient CreateClient() => new(LazyHandler.Value, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler CreateHandler() => new()
    {
        AutomaticDecompression = System.Net.DecompressionMethods.GZip | System.Net.DecompressionMethods.Deflate,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = static (_, cert, chain, errors) =>
                Volatile.Read(ref s_validator)(cert as X509Certificate2 ?? (cert is null ? null : new X509Certificate2(cert)), chain, errors),
        },
    };
}
