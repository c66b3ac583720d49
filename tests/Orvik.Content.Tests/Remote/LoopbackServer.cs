using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orvik.Content.Tests.Remote;

/// <summary>
/// A static file server on loopback with faults on demand: a body cut after some bytes, error answers, ranges
/// ignored, a delay per answer. Counts requests, range requests and the most answers in flight at once.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    private int _inFlight;
    private int _maxInFlight;

    public LoopbackServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>The next answers to cut after this many body bytes (one entry per answer).</summary>
    public ConcurrentQueue<int> CutAfter { get; } = new();

    /// <summary>The next answers to fail with 500 (one entry per answer).</summary>
    public int FailNext;

    public bool IgnoreRanges { get; set; }

    /// <summary>Answers every range request with 416, as a server does whose file no longer fits the range.</summary>
    public bool RefuseRanges { get; set; }

    public int DelayMs { get; set; }

    /// <summary>The next answers to hold back this long before anything is sent (one entry per answer).</summary>
    public ConcurrentQueue<int> StallMs { get; } = new();

    public int Requests;

    public ConcurrentQueue<string> RangeHeaders { get; } = new();

    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    public void Serve(string path, byte[] data) => _files[path] = data;

    /// <summary>Serves every file of <paramref name="folder"/> under <paramref name="prefix"/> (as it is now).</summary>
    public void ServeFolder(string folder, string prefix)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            Serve(prefix + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes(f));
        }
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        Interlocked.Increment(ref Requests);
        var now = Interlocked.Increment(ref _inFlight);
        int seen;
        while (now > (seen = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, now, seen) != seen)
        {
        }
        var response = ctx.Response;
        try
        {
            if (DelayMs > 0)
            {
                await Task.Delay(DelayMs);
            }
            if (StallMs.TryDequeue(out var stall))
            {
                await Task.Delay(stall);
            }
            var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            if (Interlocked.Decrement(ref FailNext) >= 0)
            {
                response.StatusCode = 500;
                response.Close();
                return;
            }
            if (!_files.TryGetValue(path, out var data))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            var start = 0;
            if (ctx.Request.Headers["Range"] is { } range)
            {
                RangeHeaders.Enqueue(range);
                if (!IgnoreRanges && range.StartsWith("bytes=") && int.TryParse(range[6..].TrimEnd('-'), out var from))
                {
                    if (from >= data.Length || RefuseRanges)
                    {
                        response.StatusCode = 416;
                        response.Close();
                        return;
                    }
                    start = from;
                    response.StatusCode = 206;
                    response.Headers["Content-Range"] = $"bytes {from}-{data.Length - 1}/{data.Length}";
                }
            }
            response.ContentLength64 = data.Length - start;
            if (CutAfter.TryDequeue(out var cut))
            {
                await response.OutputStream.WriteAsync(data.AsMemory(start, Math.Min(cut, data.Length - start)));
                await response.OutputStream.FlushAsync();
                response.Abort();
                return;
            }
            await response.OutputStream.WriteAsync(data.AsMemory(start));
            response.Close();
        }
        catch (Exception)
        {
            response.Abort();
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public void Dispose()
    {
        if (!_listener.IsListening)
        {
            return;
        }
        _listener.Stop();
        _listener.Close();
    }
}
