using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// A text-datagram endpoint over IPv4 UDP: bind (<see cref="Server"/>) or connect (<see cref="Client"/>),
/// then every datagram reaches <see cref="RecvCallback"/> on the main thread with its sender.
/// </summary>
public sealed class UdpNet : IDisposable
{
    public const int BufSize = 100000;

    private Socket? _socket;
    private readonly State _state;
    private EndPoint _epFrom;
    private AsyncCallback? _recv;

    public UdpNet()
    {
        _state = new State();
        _epFrom = new IPEndPoint(IPAddress.Any, 0);
    }

    ~UdpNet() => _socket?.Close();

    /// <summary>Called as (message, address, port) for every datagram, on the main thread.</summary>
    public Action<string, string, int>? RecvCallback { get; set; }

    public bool IsValid() => _socket != null;

    /// <summary>Binds to a local address and starts receiving; failures go to the engine log.</summary>
    public void Server(string address, int port)
    {
        try
        {
            var socket = Replace();
            socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.IpTimeToLive, 1);
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), port));
            Receive(socket);
        }
        catch (Exception e)
        {
            Log.Error($"Failed to start UDP server '{address}:{port}': {e}");
        }
    }

    /// <summary>Connects to a peer and starts receiving from it; failures are raised.</summary>
    public void Client(string address, int port)
    {
        var socket = Replace();
        socket.Connect(IPAddress.Parse(address), port);
        Receive(socket);
    }

    /// <summary>Time-outs of blocking socket calls in milliseconds.</summary>
    public void SetTimeout(int sendTimeout, int recvTimeout)
    {
        var socket = _socket ?? throw new NullReferenceException("The UDP endpoint has no socket.");
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReceiveTimeout, recvTimeout);
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.SendTimeout, sendTimeout);
    }

    /// <summary>Sends the text as one ASCII datagram; characters outside ASCII become '?'.</summary>
    public void Send(string text)
    {
        var socket = _socket ?? throw new NullReferenceException("The UDP endpoint has no socket.");
        var bytes = Encoding.ASCII.GetBytes(text);
        try
        {
            socket.BeginSend(bytes, 0, bytes.Length, SocketFlags.None, ar => OnSent(socket, ar), _state);
        }
        catch (SocketException e)
        {
            // A socket-level refusal (no peer on a bound endpoint) is a send failure, logged like a late one.
            Log.Error($"Failed to send UDP datagram: {e}");
        }
    }

    public void Dispose()
    {
        RecvCallback = null;
        var socket = Interlocked.Exchange(ref _socket, null);
        socket?.Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>A new socket in place of the previous one, which is closed so its receive loop ends.</summary>
    private Socket Replace()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        Interlocked.Exchange(ref _socket, socket)?.Close();
        return socket;
    }

    private void Receive(Socket socket)
    {
        _recv = ar => OnReceived(socket, ar);
        socket.BeginReceiveFrom(_state.Buffer, 0, BufSize, SocketFlags.None, ref _epFrom, _recv, _state);
    }

    private void OnReceived(Socket socket, IAsyncResult ar)
    {
        if (_socket != socket)
            return;
        try
        {
            var n = socket.EndReceiveFrom(ar, ref _epFrom);
            var text = Encoding.UTF8.GetString(_state.Buffer, 0, n);
            if (_epFrom is IPEndPoint sender)
            {
                var address = sender.Address.ToString();
                var port = sender.Port;
                // Queued before the next receive starts: that receive may complete on another thread (or
                // inline) at once, and its datagram must not overtake this one.
                MainThreadDispatcher.Instance().Enqueue(() => RecvCallback?.Invoke(text, address, port));
            }
            // The next receive reuses the buffer and the sender slot, so both are read above first.
            socket.BeginReceiveFrom(_state.Buffer, 0, BufSize, SocketFlags.None, ref _epFrom, _recv!, _state);
        }
        catch (Exception e)
        {
            if (_socket == socket)
                Log.Error($"Failed to receive UDP datagram: {e}");
        }
    }

    private static void OnSent(Socket socket, IAsyncResult ar)
    {
        try
        {
            socket.EndSend(ar);
        }
        catch (Exception e)
        {
            Log.Error($"Failed to send UDP datagram: {e}");
        }
    }

    private sealed class State
    {
        public readonly byte[] Buffer = new byte[BufSize];
    }
}
