using System.Net.Http;
using Orvik.Engine.Web;

namespace Orvik;

/// <summary>
/// One HTTP exchange through the shared transport, polled from a frame task. Its outcome (error text, response
/// code, body) is complete once <see cref="IsDone"/> is true.
/// </summary>
internal sealed class LuaHttpRequest : IDisposable
{
    /// <summary>Error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    private readonly CancellationTokenSource _cts;
    private readonly Task _task;
    private string? _error;

    // The longest delay a cancellation timer takes; a longer time-out is no time-out at all in practice.
    private static readonly TimeSpan LongestTimeout = TimeSpan.FromMilliseconds(int.MaxValue - 1);

    /// <param name="timeout">None, zero or negative: no time-out of its own (the transport's connect time-out still applies).</param>
    /// <param name="maxBodyLength">Largest body accepted, counted after the transport's decompression.</param>
    public LuaHttpRequest(HttpMethod method, string url, HttpContent? content, TimeSpan? timeout, int maxBodyLength)
    {
        _cts = timeout is { } t && t > TimeSpan.Zero && t <= LongestTimeout ? new CancellationTokenSource(t) : new CancellationTokenSource();
        _task = RunAsync(method, url, content, maxBodyLength, _cts.Token);
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Null on success; the failure text after a network error, a time-out or a code of 400 or more.</summary>
    public string? Error => _error;

    /// <summary>The response code, 0 when no response was received.</summary>
    public long ResponseCode { get; private set; }

    public byte[] Body { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Turns a completed exchange into a failure of code 0 (for example an undecodable image): the HTTP status was fine.</summary>
    public void Fail(string error)
    {
        _error = error;
        ResponseCode = 0;
    }

    private async Task RunAsync(HttpMethod method, string url, HttpContent? content, int maxBodyLength, CancellationToken ct)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = content };
            using var response = await WebTransport.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, url, maxBodyLength, ct).ConfigureAwait(false);
            if (body == null)
                return;
            Body = body;
            ResponseCode = (long)response.StatusCode;
            if (ResponseCode >= 400)
                _error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            ResponseCode = 0;
            _error = TimeoutError;
        }
        catch (Exception e)
        {
            ResponseCode = 0;
            _error = e.Message;
        }
        finally
        {
            content?.Dispose();
        }
    }

    /// <summary>The body, or null (with the error set) when it is longer than allowed.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, string url, int maxBodyLength, CancellationToken ct)
    {
        if (content.Headers.ContentLength > maxBodyLength)
            return TooLong(url, maxBodyLength);
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        // Grows with what arrives: a compressed body is counted as it inflates, so it cannot exhaust memory.
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > maxBodyLength)
                return TooLong(url, maxBodyLength);
            body.Write(chunk, 0, n);
        }
        return body.ToArray();
    }

    private byte[]? TooLong(string url, int maxBodyLength)
    {
        ResponseCode = 0;
        _error = $"Failed to read the response of '{url}': the body exceeds the maximum of {maxBodyLength} bytes.";
        return null;
    }

    public void Dispose()
    {
        // A request abandoned before it finished is cancelled rather than left running.
        if (!_task.IsCompleted)
            _cts.Cancel();
        _cts.Dispose();
    }
}
