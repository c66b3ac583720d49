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

    public LuaHttpRequest(HttpMethod method, string url, HttpContent? content, TimeSpan? timeout)
    {
        _cts = timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
        _task = RunAsync(method, url, content, _cts.Token);
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Null on success; the failure text after a network error, a time-out or a code of 400 or more.</summary>
    public string? Error => _error;

    /// <summary>The response code, 0 when no response was received.</summary>
    public long ResponseCode { get; private set; }

    public byte[] Body { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Turns a completed exchange into a failure (for example an undecodable image).</summary>
    public void Fail(string error) => _error = error;

    private async Task RunAsync(HttpMethod method, string url, HttpContent? content, CancellationToken ct)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = content };
            using var response = await WebTransport.Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            Body = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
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

    public void Dispose()
    {
        // A request abandoned before it finished is cancelled rather than left running.
        if (!_task.IsCompleted)
            _cts.Cancel();
        _cts.Dispose();
    }
}
