/*
 * Listens for TCP connections and gives each one a numbered GameSession that runs on its own task.
 * Start launches an accept loop and, when a push interval is set, a timer loop; both stop through
 * one shared cancellation token. The session map links the parts: the accept loop adds to it, each
 * session's task removes its own entry, and pushes and broadcasts go to whatever it holds.
 * DisposeAsync ends the loops first and then the remaining sessions.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orvik.DemoServer;

/// <summary>Accepts framed TCP sessions and keeps the set used for chat broadcast.</summary>
internal sealed class GameTcpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly DemoServerOptions _options;
    private readonly CancellationTokenSource _cts = new();
    private readonly ConcurrentDictionary<int, GameSession> _sessions = new();
    /// <summary>
    /// Starts out completed, as does the push task, so DisposeAsync can await both even if Start
    /// never ran or no push interval is set.
    /// </summary>
    private Task _acceptLoop = Task.CompletedTask;
    private Task _pushLoop = Task.CompletedTask;
    private int _nextSessionId;

    public GameTcpServer(DemoServerOptions options)
    {
        _options = options;
        _listener = new TcpListener(options.Address, options.TcpPort);
    }

    /// <summary>
    /// With port 0 the system picks the port when the listener starts, so read this after Start.
    /// </summary>
    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public DemoServerOptions Options => _options;

    public int SessionCount => _sessions.Count;

    public void Start()
    {
        _listener.Start();
        _acceptLoop = AcceptLoopAsync(_cts.Token);
        if (_options.PushInterval is { } interval)
            _pushLoop = PushLoopAsync(interval, _cts.Token);
    }

    private async Task PushLoopAsync(TimeSpan interval, CancellationToken ct)
    {
        using var timer = new PeriodicTimer(interval);
        uint tick = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
            {
                tick++;
                // Values is a snapshot, so sessions can join or leave while the loop posts.
                foreach (var session in _sessions.Values)
                {
                    if (session.PlayerName != null)
                        session.PostPushed(MsgIds.PushNotify, new ProtoWriter().Varint(1, tick).String(2, $"tick {tick}").ToArray());
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Runs the action for every open session.</summary>
    public void Broadcast(Action<GameSession> send)
    {
        foreach (var session in _sessions.Values)
            send(session);
    }

    private async Task AcceptLoopAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                // During shutdown any failure here ends the loop; at other times a SocketException
                // costs one accept and the loop goes on.
                socket = await _listener.AcceptSocketAsync(ct).ConfigureAwait(false);
            }
            catch (Exception) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            socket.NoDelay = true;
            var id = Interlocked.Increment(ref _nextSessionId);
            var session = new GameSession(this, id, socket);
            // Registered before it runs: a session that ended at once would otherwise be removed
            // first and then stay in the map.
            _sessions[id] = session;
            _ = RunSessionAsync(session, ct);
        }
    }

    private async Task RunSessionAsync(GameSession session, CancellationToken ct)
    {
        Log($"session {session.Id} opened from {session.Remote}");
        try
        {
            await session.RunAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidDataException or OperationCanceledException or ObjectDisposedException)
        {
            Log($"session {session.Id} ended: {e.Message}");
        }
        finally
        {
            _sessions.TryRemove(session.Id, out _);
            await session.DisposeAsync().ConfigureAwait(false);
            Log($"session {session.Id} closed");
        }
    }

    internal void Log(string line)
    {
        if (_options.Verbose)
            Console.WriteLine($"[tcp] {line}");
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes before Stop so that an accept broken by the closing listener is seen as
        // shutdown and not retried.
        await _cts.CancelAsync().ConfigureAwait(false);
        _listener.Stop();
        try
        {
            await _acceptLoop.ConfigureAwait(false);
            await _pushLoop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        // The accept loop has ended by now, so no new session can be added behind this pass.
        foreach (var session in _sessions.Values)
            await session.DisposeAsync().ConfigureAwait(false);
        _cts.Dispose();
    }
}
