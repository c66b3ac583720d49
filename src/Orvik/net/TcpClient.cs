using System.Net;
using System.Net.Sockets;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// The framed TCP session with the game server. Lua sets the four handlers, connects, and sends messages by
/// id and length; inbound frames are reassembled on socket threads and delivered on the main thread.
/// </summary>
public sealed partial class TcpClient : IDisposable
{
    /// <summary>Default upper bound of an inbound body, on the wire and after decompression.</summary>
    public const int DefaultMaxBodyLength = 16 * 1024 * 1024;

    // Send operations kept for reuse; a larger burst of sends allocates the rest.
    private const int MaxKeptSends = 1024;

    private Socket? _socket;
    private Connection? _connection;
    private int _pa;
    private int _pb;
    private int _pm = 1;
    private int _px;
    private long _bytesReceived;

    /// <summary>Called with the full text of every error; the socket is already closed.</summary>
    public Action<string>? ErrHandler { get; set; }

    /// <summary>Called once the connect has completed.</summary>
    public Action? ConnectHandler { get; set; }

    /// <summary>Called as (id, len, body, index) for every inbound message, in arrival order.</summary>
    public LuaFunctionRef? MsgHanderFunc { get; set; }

    /// <summary>Called inside <see cref="Send"/>; its string result is the body.</summary>
    public LuaFunctionRef? PullSendMsgFunc { get; set; }

    /// <summary>Index of the last inbound message that carried a non-zero index; shared by all sessions.</summary>
    public static ushort LastMsgIndex { get; private set; }

    /// <summary>Largest inbound body accepted as it arrives; a larger length field is a session error.</summary>
    public int MaxBodyLength { get; set; } = DefaultMaxBodyLength;

    /// <summary>Largest size a zipped inbound body may inflate to; beyond it is a session error.</summary>
    public int MaxUnzippedLength { get; set; } = DefaultMaxBodyLength;

    /// <summary>Forgets the shared last index; the one reset of this state for tests.</summary>
    internal static void ResetLastMsgIndexForTests() => LastMsgIndex = 0;

    /// <summary>Bytes received and processed over the life of this object (diagnostics).</summary>
    internal long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>
    /// Closes any previous socket and starts connecting; resolution errors are raised to the caller. Whatever
    /// the replaced connection still had under way (messages, errors, its connect) is dropped.
    /// </summary>
    public void Connect(string iporhost, int port, bool disableNagle = true)
    {
        // The old connection is marked replaced before its socket closes, so its completions end silently.
        Volatile.Write(ref _connection, new Connection(this, null));
        Interlocked.Exchange(ref _socket, null)?.Close();

        IPAddress address;
        if (IPAddress.TryParse(iporhost, out var literal))
        {
            address = literal.AddressFamily == AddressFamily.InterNetwork && !Socket.OSSupportsIPv4 ? literal.MapToIPv6() : literal;
        }
        else
        {
            address = Dns.GetHostAddresses(iporhost)[0];
        }

        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        if (disableNagle)
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.NoDelay, 1);
        var connection = new Connection(this, socket);
        Volatile.Write(ref _connection, connection);
        _socket = socket;

        var args = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, port) };
        args.Completed += connection.OnConnectCompleted;
        if (!socket.ConnectAsync(args))
            connection.OnConnectCompleted(socket, args);
    }

    /// <summary>Frames one message whose body Lua's pull function supplies and starts sending it.</summary>
    /// <remarks>
    /// The wire carries the low 16 bits of <paramref name="msgid"/>. A pulled string shorter than
    /// <paramref name="msgLen"/> is padded with zero bytes and a longer one is cut to it, so the frame always
    /// holds exactly the bytes it declares and never what the pooled buffer held before.
    /// </remarks>
    public void Send(int msgid, int msgLen)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(msgLen);
        var buffLen = msgLen + MsgHeader.Len;
        var pool = ArrayPool<byte>.Shared;
        var buff = pool.Rent(buffLen);
        try
        {
            var offset = 0;
            MemoryStreamEx.WriteUINT32(ref buff, (uint)((buffLen - 4) & 0xFFFF), ref offset);
            MemoryStreamEx.WriteUINT16(ref buff, LastMsgIndex, ref offset);
            MemoryStreamEx.WriteByte(ref buff, 0, ref offset);
            MemoryStreamEx.WriteUINT16(ref buff, NextParam(), ref offset);
            MemoryStreamEx.WriteUINT16(ref buff, (ushort)msgid, ref offset);

            var pull = PullSendMsgFunc ?? throw new InvalidOperationException($"Failed to send message {msgid}: PullSendMsgFunc is not set.");
            var pulled = Math.Max(0, pull.FillSendMsgHack(buff, MsgHeader.Len, msgLen));
            if (pulled < msgLen)
                buff.AsSpan(MsgHeader.Len + pulled, msgLen - pulled).Clear();

            var socket = _socket ?? throw new InvalidOperationException($"Failed to send message {msgid}: the session has no socket.");
            var op = SendOperation.Rent(this, _connection!, socket, buff, buffLen);
            bool pending;
            try
            {
                pending = socket.SendAsync(op);
            }
            catch
            {
                op.Release();
                throw;
            }
            if (!pending)
                op.Complete();
        }
        catch (Exception e)
        {
            pool.Return(buff);
            HandleError(e, _connection);
        }
    }

    /// <summary>Closes the socket without calling any handler.</summary>
    public void CloseSocket()
    {
        var socket = Interlocked.Exchange(ref _socket, null);
        socket?.Close();
    }

    /// <summary>Shuts the connection down; the object keeps the disconnected socket.</summary>
    public void DisConnect()
    {
        var socket = _socket;
        if (socket == null)
            return;
        try
        {
            socket.Disconnect(false);
        }
        catch (PlatformNotSupportedException)
        {
            socket.Shutdown(SocketShutdown.Both);
        }
    }

    /// <summary>Closes the socket and drops the handlers (the pull function stays).</summary>
    public void Dispose()
    {
        CloseSocket();
        ErrHandler = null;
        ConnectHandler = null;
        var handler = MsgHanderFunc;
        if (handler != null)
        {
            MsgHanderFunc = null;
            handler.Dispose();
        }
    }

    /// <summary>Sets multiplier, addend, modulus and current value of the sequence parameter.</summary>
    public void SetParam(int a, int b, int m, int x)
    {
        _pa = a;
        _pb = b;
        _pm = m;
        _px = x;
    }

    /// <summary>Advances the sequence parameter as a send does and returns the value.</summary>
    public ushort GetParam() => NextParam();

    private ushort NextParam()
    {
        var s = unchecked(_px * _pa + _pb);
        var r = _pm switch
        {
            0 => s,
            -1 => 0,
            _ => s % _pm,
        };
        _px = r & 0xFFFF;
        return (ushort)r;
    }

    /// <summary>Reassembles a chunk as if the current connection had received it (benchmarks and tests).</summary>
    internal void ProcessMsg(byte[] buffer, int offset, int len)
    {
        if (_connection == null)
            Volatile.Write(ref _connection, new Connection(this, null));
        _connection.ProcessBytes(buffer.AsSpan(offset, len));
    }

    /// <summary>
    /// Closes the socket the failure belongs to and reports the error to Lua in the next drain, unless a newer
    /// <see cref="Connect"/> has replaced that connection by then.
    /// </summary>
    private void HandleError(Exception e, Connection? owner)
    {
        var socket = owner?.Socket;
        if (socket == null)
        {
            Interlocked.Exchange(ref _socket, null)?.Close();
        }
        else
        {
            // Only the failing connection is closed: a late completion of a replaced socket leaves the new one alone.
            Interlocked.CompareExchange(ref _socket, null, socket);
            socket.Close();
        }
        var text = e.ToString();
        try
        {
            MainThreadDispatcher.Instance().Enqueue(() =>
            {
                if (owner == null || owner.IsCurrent)
                    ErrHandler?.Invoke(text);
            });
        }
        catch (Exception dispatchError)
        {
            Log.Error($"Failed to report a session error: {dispatchError.Message} Error: {text}");
        }
    }

    /// <summary>One outbound frame in flight, with its pooled buffer.</summary>
    private sealed class SendOperation : SocketAsyncEventArgs
    {
        private static readonly Stack<SendOperation> Free = new();

        private TcpClient _session = null!;
        private Connection _connection = null!;
        private Socket _socket = null!;
        private byte[] _buff = null!;
        private int _buffLen;

        public static SendOperation Rent(TcpClient session, Connection connection, Socket socket, byte[] buff, int buffLen)
        {
            SendOperation? op;
            lock (Free)
                Free.TryPop(out op);
            op ??= new SendOperation();
            op._session = session;
            op._connection = connection;
            op._socket = socket;
            op._buff = buff;
            op._buffLen = buffLen;
            op.SetBuffer(buff, 0, buffLen);
            return op;
        }

        protected override void OnCompleted(SocketAsyncEventArgs e) => Complete();

        public void Complete()
        {
            var (session, connection, socket, buff, buffLen) = (_session, _connection, _socket, _buff, _buffLen);
            var error = SocketError;
            var sent = BytesTransferred;
            Release();
            try
            {
                if (error != SocketError.Success)
                    throw new SocketException((int)error);
                if (sent != buffLen)
                    throw new SocketException((int)SocketError.NoBufferSpaceAvailable, "socket send buffer full");
            }
            catch (Exception e)
            {
                if (session._socket != socket)
                    e = new SocketException((int)SocketError.NotConnected, "socket not valid");
                session.HandleError(e, connection);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buff);
            }
        }

        public void Release()
        {
            SetBuffer(null, 0, 0);
            _session = null!;
            _connection = null!;
            _socket = null!;
            _buff = null!;
            lock (Free)
            {
                // Bounded like the deliveries: a burst of sends must not pin its peak forever.
                if (Free.Count < MaxKeptSends)
                    Free.Push(this);
                else
                    Dispose();
            }
        }
    }
}
