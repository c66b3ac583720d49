/*
 * Binds a UDP socket on construction and, once Start is called, runs one background loop that
 * receives a datagram and returns it before taking the next. DisposeAsync cancels that loop,
 * closes the socket and waits for the loop to finish.
 */
using System.Net;
using System.Net.Sockets;

namespace Orvik.DemoServer;

/// <summary>Sends every datagram back to its sender unchanged.</summary>
internal sealed class UdpEchoServer : IAsyncDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly CancellationTokenSource _cts = new();
    private readonly DemoServerOptions _options;
    /// <summary>
    /// Begins as a completed task so that DisposeAsync can await it even when Start was not called.
    /// </summary>
    private Task _loop = Task.CompletedTask;

    public UdpEchoServer(DemoServerOptions options)
    {
        _options = options;
        _socket.Bind(new IPEndPoint(options.Address, options.UdpPort));
    }

    /// <summary>
    /// Valid before Start because the constructor binds; with port 0 it reports the port the system
    /// picked.
    /// </summary>
    public IPEndPoint EndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    public void Start() => _loop = LoopAsync(_cts.Token);

    private async Task LoopAsync(CancellationToken ct)
    {
        // Larger than the biggest UDP payload, so no datagram is cut. One buffer is enough because
        // each echo completes before the next receive.
        var buffer = new byte[65536];
        // Only tells the receive call the address family; the actual sender comes back in the
        // result.
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!ct.IsCancellationRequested)
        {
            try
            {
                var result = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, any, ct).ConfigureAwait(false);
                await _socket.SendToAsync(buffer.AsMemory(0, result.ReceivedBytes), SocketFlags.None, result.RemoteEndPoint, ct).ConfigureAwait(false);
                if (_options.Verbose)
                    Console.WriteLine($"[udp] echoed {result.ReceivedBytes} bytes to {result.RemoteEndPoint}");
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A peer that went away (ICMP port unreachable) must not stop the echo for everyone else.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The token source is disposed last, after the loop that uses its token has ended.
        await _cts.CancelAsync().ConfigureAwait(false);
        _socket.Dispose();
        await _loop.ConfigureAwait(false);
        _cts.Dispose();
    }
}
