using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// The framed TCP session with the game server. Lua sets the four handlers, connects, and sends messages by
/// id and length; inbound frames are reassembled on socket threads and delivered on the main thread.
/// </summary>
public sealed class TcpClient : IDisposable
{
    /// <summary>Default upper bound of an inbound body, on the wire and after decompression.</summary>
    public const int DefaultMaxBodyLength = 16 * 1024 * 1024;

    private Socket? _socket;
    private readonly byte[] _recvBuffer = new byte[0xFFFF];
    private readonly MemoryStream _msgStream = new(4096);
    private readonly MemoryStream _headerStream = new(MsgHeader.Len);
    private readonly MsgHeader _msgHeaderInfo = new();
    private byte[]? _body;
    private int _bodyFilled;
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

    /// <summary>Closes any previous socket and starts connecting; resolution errors are raised to the caller.</summary>
    public void Connect(string iporhost, int port, bool disableNagle = true)
    {
        var previous = Interlocked.Exchange(ref _socket, null);
        previous?.Close();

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
        _socket = socket;

        var args = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, port), UserToken = socket };
        args.Completed += OnConnectCompleted;
        if (!socket.ConnectAsync(args))
            OnConnectCompleted(socket, args);
    }

    /// <summary>Frames one message whose body Lua's pull function supplies and starts sending it.</summary>
    public void Send(ushort msgid, int msgLen)
    {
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
            MemoryStreamEx.WriteUINT16(ref buff, msgid, ref offset);

            var pull = PullSendMsgFunc ?? throw new InvalidOperationException($"Failed to send message {msgid}: PullSendMsgFunc is not set.");
            pull.FillSendMsgHack(buff, MsgHeader.Len, msgLen);

            var socket = _socket ?? throw new InvalidOperationException($"Failed to send message {msgid}: the session has no socket.");
            var op = SendOperation.Rent(this, socket, buff, buffLen);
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
            HandleError(e, null);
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

    private void OnConnectCompleted(object? sender, SocketAsyncEventArgs args)
    {
        var socket = (Socket)args.UserToken!;
        var error = args.SocketError;
        args.Dispose();
        try
        {
            if (error != SocketError.Success)
                throw new SocketException((int)error);
            if (_socket != socket)
                throw new ObjectDisposedException(nameof(Socket));
            // A new connection starts with empty reassembly state; leftovers of a broken one would misframe it.
            ResetReassembly();
            MainThreadDispatcher.Instance().Enqueue(CallConnectHandler);
        }
        catch (Exception e)
        {
            if (_socket != socket)
                e = new SocketException((int)SocketError.TimedOut, "connect timeout");
            HandleError(e, socket);
            return;
        }
        Receive(socket);
    }

    private void CallConnectHandler() => ConnectHandler?.Invoke();

    private void Receive(Socket socket)
    {
        var args = new SocketAsyncEventArgs { UserToken = socket };
        args.SetBuffer(_recvBuffer, 0, _recvBuffer.Length);
        args.Completed += OnReceiveCompleted;
        StartReceive(socket, args);
    }

    private void StartReceive(Socket socket, SocketAsyncEventArgs args)
    {
        try
        {
            // Completions that finish synchronously loop here instead of recursing.
            while (!socket.ReceiveAsync(args))
            {
                if (!ProcessReceive(socket, args))
                    return;
            }
        }
        catch (Exception e)
        {
            args.Dispose();
            if (_socket == socket)
                HandleError(e, socket);
        }
    }

    private void OnReceiveCompleted(object? sender, SocketAsyncEventArgs args)
    {
        var socket = (Socket)args.UserToken!;
        if (ProcessReceive(socket, args))
            StartReceive(socket, args);
    }

    /// <summary>Handles one finished receive; true when the next receive should start.</summary>
    private bool ProcessReceive(Socket socket, SocketAsyncEventArgs args)
    {
        if (_socket != socket)
        {
            // Closed or replaced by a new connect: the pending receive is being cancelled.
            args.Dispose();
            return false;
        }
        try
        {
            if (args.SocketError != SocketError.Success)
                throw new SocketException((int)args.SocketError);
            var n = args.BytesTransferred;
            if (n == 0)
                throw new SocketException((int)SocketError.ConnectionReset, "server closed");
            ProcessMsg(_recvBuffer, 0, n);
            Interlocked.Add(ref _bytesReceived, n);
            return true;
        }
        catch (Exception e)
        {
            args.Dispose();
            HandleError(e, socket);
            return false;
        }
    }

    internal void ProcessMsg(byte[] buffer, int offset, int len)
    {
        while (len > 0)
        {
            ProcessMsgHeader(buffer, ref offset, ref len);
            if (_msgHeaderInfo.Msgid >= 0)
                ProcessMsgBody(buffer, ref offset, ref len);
        }
    }

    private void ProcessMsgHeader(byte[] buffer, ref int offset, ref int len)
    {
        if (_msgHeaderInfo.Msgid >= 0)
            return;
        var have = (int)_headerStream.Length;
        if (have == 0 && len >= MsgHeader.Len)
        {
            // A whole header inside this read is parsed in place; the stream only carries split headers.
            ParseHeader(buffer.AsSpan(offset, MsgHeader.Len));
            offset += MsgHeader.Len;
            len -= MsgHeader.Len;
        }
        else if (have + len >= MsgHeader.Len)
        {
            var c = MsgHeader.Len - have;
            _headerStream.Write(buffer, offset, c);
            offset += c;
            len -= c;
            ParseHeaderStream();
        }
        else
        {
            _headerStream.Write(buffer, offset, len);
            len = 0;
        }
    }

    private void ParseHeader(ReadOnlySpan<byte> header) => SetHeader(
        BinaryPrimitives.ReadUInt32BigEndian(header),
        BinaryPrimitives.ReadUInt16BigEndian(header[4..]),
        header[6] != 0,
        BinaryPrimitives.ReadUInt16BigEndian(header[9..]));

    private void ParseHeaderStream()
    {
        _headerStream.Position = 0;
        var length = MemoryStreamEx.ReadUINT32(_headerStream);
        var index = MemoryStreamEx.ReadUINT16(_headerStream);
        var zipped = _headerStream.ReadByte() != 0;
        MemoryStreamEx.ReadUINT16(_headerStream);
        var msgid = MemoryStreamEx.ReadUINT16(_headerStream);
        _headerStream.Position = 0;
        _headerStream.SetLength(0);
        SetHeader(length, index, zipped, msgid);
    }

    private void SetHeader(uint length, ushort index, bool zipped, ushort msgid)
    {
        if (length < 7)
            throw new InvalidDataException($"Failed to read message header: length field {length} is below 7.");
        if (length - 7 > (uint)MaxBodyLength)
            throw new InvalidDataException($"Failed to read message header: a body of {length - 7} bytes exceeds the maximum of {MaxBodyLength}.");
        _msgHeaderInfo.Msglen = (int)(length - 7);
        _msgHeaderInfo.Index = index;
        _msgHeaderInfo.Msgziped = zipped;
        _msgHeaderInfo.Msgid = msgid;
        if (!_msgHeaderInfo.Msgziped)
        {
            // A plain body is collected straight into the pooled array it is delivered in (one copy).
            _body = ArrayPool<byte>.Shared.Rent(_msgHeaderInfo.Msglen);
            _bodyFilled = 0;
        }
    }

    private void ProcessMsgBody(byte[] buffer, ref int offset, ref int len)
    {
        var msglen = _msgHeaderInfo.Msglen;
        var have = _msgHeaderInfo.Msgziped ? (int)_msgStream.Length : _bodyFilled;
        var k = Math.Min(msglen - have, len);
        if (k > 0)
        {
            if (_msgHeaderInfo.Msgziped)
                _msgStream.Write(buffer, offset, k);
            else
                Buffer.BlockCopy(buffer, offset, _body!, _bodyFilled, k);
            _bodyFilled += k;
            offset += k;
            len -= k;
            have += k;
        }
        if (have == msglen)
        {
            DispatchMsg();
            _msgHeaderInfo.Msgid = -1;
            _msgStream.Position = 0;
            _msgStream.SetLength(0);
        }
    }

    private void DispatchMsg()
    {
        var id = _msgHeaderInfo.Msgid;
        var length = _msgHeaderInfo.Msglen;
        var index = _msgHeaderInfo.Index;
        if (_msgHeaderInfo.Msgziped)
        {
            var body = ZipUtil.UnGZipBytes(_msgStream.GetBuffer(), 0, length, MaxUnzippedLength);
            CallCustomTcpCallback(id, body.Length, body, index, false);
        }
        else
        {
            var body = _body!;
            _body = null;
            CallCustomTcpCallback(id, length, body, index, true);
        }
    }

    /// <summary>Drops a partly assembled message (a new connection starts clean).</summary>
    private void ResetReassembly()
    {
        _headerStream.SetLength(0);
        _msgStream.SetLength(0);
        _msgHeaderInfo.Msgid = -1;
        var body = _body;
        _body = null;
        if (body != null)
            ArrayPool<byte>.Shared.Return(body);
    }

    private void CallCustomTcpCallback(int id, int len, byte[] msg, ushort index, bool isInPool) =>
        MainThreadDispatcher.Instance().Enqueue(Delivery.Rent(this, id, len, msg, index, isInPool).Run);

    /// <summary>Closes the socket the failure belongs to and reports the error to Lua in the next drain.</summary>
    private void HandleError(Exception e, Socket? owner)
    {
        if (owner == null)
        {
            Interlocked.Exchange(ref _socket, null)?.Close();
        }
        else
        {
            // Only the failing connection is closed: a late completion of a replaced socket leaves the new one alone.
            Interlocked.CompareExchange(ref _socket, null, owner);
            owner.Close();
        }
        var text = e.ToString();
        try
        {
            MainThreadDispatcher.Instance().Enqueue(() => ErrHandler?.Invoke(text));
        }
        catch (Exception dispatchError)
        {
            Log.Error($"Failed to report a session error: {dispatchError.Message} Error: {text}");
        }
    }

    /// <summary>One inbound message on its way to the main thread; pooled so delivery allocates nothing.</summary>
    private sealed class Delivery
    {
        private static readonly Stack<Delivery> Free = new();

        private readonly Action _run;
        private TcpClient _session = null!;
        private int _id;
        private int _len;
        private byte[] _msg = null!;
        private ushort _index;
        private bool _isInPool;

        private Delivery() => _run = Deliver;

        public Action Run => _run;

        public static Delivery Rent(TcpClient session, int id, int len, byte[] msg, ushort index, bool isInPool)
        {
            Delivery? d;
            lock (Free)
                Free.TryPop(out d);
            d ??= new Delivery();
            d._session = session;
            d._id = id;
            d._len = len;
            d._msg = msg;
            d._index = index;
            d._isInPool = isInPool;
            return d;
        }

        private void Deliver()
        {
            var (session, id, len, msg, index, isInPool) = (_session, _id, _len, _msg, _index, _isInPool);
            _session = null!;
            _msg = null!;
            lock (Free)
                Free.Push(this);
            session.MsgHanderFunc?.CallCustomTcpCallback(id, len, msg, index);
            if (index != 0)
                LastMsgIndex = index;
            if (isInPool)
                ArrayPool<byte>.Shared.Return(msg);
        }
    }

    /// <summary>One outbound frame in flight, with its pooled buffer.</summary>
    private sealed class SendOperation : SocketAsyncEventArgs
    {
        private static readonly Stack<SendOperation> Free = new();

        private TcpClient _session = null!;
        private Socket _socket = null!;
        private byte[] _buff = null!;
        private int _buffLen;

        public static SendOperation Rent(TcpClient session, Socket socket, byte[] buff, int buffLen)
        {
            SendOperation? op;
            lock (Free)
                Free.TryPop(out op);
            op ??= new SendOperation();
            op._session = session;
            op._socket = socket;
            op._buff = buff;
            op._buffLen = buffLen;
            op.SetBuffer(buff, 0, buffLen);
            return op;
        }

        protected override void OnCompleted(SocketAsyncEventArgs e) => Complete();

        public void Complete()
        {
            var (session, socket, buff, buffLen) = (_session, _socket, _buff, _buffLen);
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
                session.HandleError(e, socket);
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
            _socket = null!;
            _buff = null!;
            lock (Free)
                Free.Push(this);
        }
    }
}
