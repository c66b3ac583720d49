/*
 * Tests the certificate check of WebTransport against a real TLS handshake on the loopback
 * interface. LoopbackTlsServer creates its own certificate, accepts connections in a background
 * loop and serves each in a task of its own until it is disposed. The tests swap the static
 * ServerCertificateValidator and make requests through the shared client or one made by
 * CreateClient. As that validator is shared by the process, it has to be set back to null
 * afterwards.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Orvik.Engine.Web;

namespace Orvik.Engine.Tests.Web;

/// <summary>
/// Parallel running is turned off because a validator set by one test would apply to requests made
/// by any other at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebTransportCollection
{
    public const string Name = "WebTransport";
}

/// <summary>A loopback HTTPS server with a self-signed certificate that answers every request with "ok".</summary>
internal sealed class LoopbackTlsServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the actual one, so it is valid only
    /// once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackTlsServer()
    {
        using RSA rsa = RSA.Create(2048);
        var req = new CertificateRequest("CN=orvik-test", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The certificate names the host used in Url, so a rejection comes from its being
        // self-signed and not from a wrong name.
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        using X509Certificate2 created = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its private key that outlives the
        // temporary one, which is disposed when the constructor ends.
        Certificate = X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public X509Certificate2 Certificate { get; }

    public Uri Url => new($"https://localhost:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener ends the wait with an exception. Returning
                // here lets the loop finish normally, so DisposeAsync can await it without a
                // throw.
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var ssl = new SslStream(client.GetStream());
                await ssl.AuthenticateAsServerAsync(Certificate);
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // Headers may arrive in several reads, so reading goes on up to the blank line
                // that ends them; a read of 0 means the client has closed.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await ssl.ReadAsync(buffer);
                    if (n == 0)
                    {
                        return;
                    }
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Closing after each answer keeps the client from reusing the connection. The next
                // request needs a new handshake, so the validator is asked again.
                await ssl.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
            }
            catch (Exception)
            {
                // Rejected handshakes end here.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        // The certificate is disposed only after the accept loop has ended.
        await _loop;
        Certificate.Dispose();
    }
}

[Collection(WebTransportCollection.Name)]
public sealed class WebTransportTests
{
    [Fact]
    public async Task TheDefaultRejectsAnUntrustedCertificateAndACustomValidatorAcceptsIt()
    {
        await using var server = new LoopbackTlsServer();
        // The shared client has no timeout of its own, so this token is what bounds the requests.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            WebTransport.ServerCertificateValidator = null;
            // Null stands for the default check, and a refused handshake surfaces as
            // HttpRequestException.
            await Assert.ThrowsAsync<HttpRequestException>(() => WebTransport.Client.GetStringAsync(server.Url, cts.Token));

            string? seen = null;
            SslPolicyErrors seenErrors = SslPolicyErrors.None;
            WebTransport.ServerCertificateValidator = (cert, _, errors) =>
            {
                seen = cert?.Subject;
                seenErrors = errors;
                // Accepts exactly the server's certificate by thumbprint, even though the platform
                // reports errors for it.
                return cert?.Thumbprint == server.Certificate.Thumbprint;
            };
            Assert.Equal("ok", await WebTransport.Client.GetStringAsync(server.Url, cts.Token));
            Assert.Equal("CN=orvik-test", seen);
            Assert.NotEqual(SslPolicyErrors.None, seenErrors);

            // A client of its own over the shared handler goes through the same check.
            using HttpClient own = WebTransport.CreateClient();
            // The validator is replaced after the client was created, so it must be looked up at
            // the handshake and not stored with the client.
            WebTransport.ServerCertificateValidator = (_, _, _) => false;
            await Assert.ThrowsAsync<HttpRequestException>(() => own.GetStringAsync(server.Url, cts.Token));
        }
        finally
        {
            WebTransport.ServerCertificateValidator = null;
        }
    }

    [Fact]
    public void TheSharedClientHasNoOverallTimeout()
    {
        Assert.Equal(Timeout.InfiniteTimeSpan, WebTransport.Client.Timeout);
        Assert.Same(WebTransport.Handler, WebTransport.Handler);
        // With no custom validator set, the property still returns a callable default, which
        // accepts a certificate only when the platform reports no error for it, as these two cases
        // show.
        Assert.True(WebTransport.ServerCertificateValidator!(null, null, SslPolicyErrors.None));
        Assert.False(WebTransport.ServerCertificateValidator!(null, null, SslPolicyErrors.RemoteCertificateNameMismatch));
    }
}
