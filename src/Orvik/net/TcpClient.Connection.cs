using System.Buffers.Binary;
using System.Net.Sockets;

namespace Orvik;

public sealed partial class TcpClient
{
    /// <summary>
    /// One socket of the session with its own receive buffer and reassembly state. A new <see cref="Connect"/>
    /// makes a new one, so a receive of the replaced socket that is still running can never touch the new
    /// connection's bytes, and whatever it still produces is dropped on the main thread.
    /// </summary>
    private sealed class Connection
    {
        // Bodies up to one receive's size are reserved at once; a longer announced body grows as it arrives, so
        // a header alone cannot make the session reserve megabytes.
        private const int ReserveAtOnce = 0x10000;

        // Receives go into pooled buffers of this size; a buffer whose bytes messages point to leaves with them.
        private const int ReceiveSize = 0xFFFF;

        // Batches in flight that a connection keeps for reuse; a longer backlog allocates the rest.
        private const int MaxKeptBatches = 64;

        private readonly TcpClient _session;
        private readonly byte[] _header = new byte[MsgHeader.Len];
        private readonly MsgHeader _msgHeaderInfo = new();
        private int _headerFilled;
        private byte[]? _body;
        private int _bodyFilled;
        private byte[]? _chunk;
        private bool _chunkReferenced;
        private InboundBatch? _batch;
        private InboundBatch?[] _ring = new InboundBatch?[4];
        private long _produced;
        private long _delivered;

        public Connection(TcpClient session, Socket? socket)
        {
            _session = session;
            Socket = socket;
        }

        public Socket? Socket { get; }

        /// <summary>True while this is the connection of the latest <see cref="Connect"/> (main thread).</summary>
        public bool IsCurrent => ReferenceEquals(_session._connection, this);

        /// <summary>True while the session's live socket is this connection's.</summary>
        private bool IsOpen => Socket != null && ReferenceEquals(Volatile.Read(ref _session._socket), Socket);

        public void OnConnectCompleted(object? sender, SocketAsyncEventArgs args)
        {
            var error = args.SocketError;
            args.Dispose();
            try
            {
                if (error != SocketError.Success)
                    throw new SocketException((int)error);
                if (!IsOpen)
                    throw new ObjectDisposedException(nameof(System.Net.Sockets.Socket));
                MainThreadDispatcher.Instance().Enqueue(CallConnectHandler);
            }
            catch (Exception e)
            {
                // A connect replaced by a newer one ends silently; one closed by the scripts reports the time-out.
                if (!ReferenceEquals(Volatile.Read(ref _session._connection), this))
                {
                    Socket!.Close();
                    return;
                }
                if (!IsOpen)
                    e = new SocketException((int)SocketError.TimedOut, "connect timeout");
                _session.HandleError(e, this);
                return;
            }
            Receive();
        }

        private void CallConnectHandler()
        {
            if (IsCurrent)
                _session.ConnectHandler?.Invoke();
        }

        private void Receive()
        {
            var args = new SocketAsyncEventArgs();
            args.Completed += OnReceiveCompleted;
            StartReceive(args);
        }

        private void StartReceive(SocketAsyncEventArgs args)
        {
            try
            {
                args.SetBuffer(_chunk ??= ArrayPool<byte>.Shared.Rent(ReceiveSize), 0, ReceiveSize);
                // Completions that finish synchronously loop here instead of recursing.
                while (!Socket!.ReceiveAsync(args))
                {
                    if (!ProcessReceive(args))
                        return;
                    args.SetBuffer(_chunk ??= ArrayPool<byte>.Shared.Rent(ReceiveSize), 0, ReceiveSize);
                }
            }
            catch (Exception e)
            {
                args.Dispose();
                DropPartialMessage();
                if (IsOpen)
                    _session.HandleError(e, this);
            }
        }

        private void OnReceiveCompleted(object? sender, SocketAsyncEventArgs args)
        {
            if (ProcessReceive(args))
                StartReceive(args);
        }

        /// <summary>Handles one finished receive; true when the next receive should start.</summary>
        private bool ProcessReceive(SocketAsyncEventArgs args)
        {
            if (!IsOpen)
            {
                // Closed or replaced: the pending receive is being cancelled.
                args.Dispose();
                DropPartialMessage();
                return false;
            }
            try
            {
                if (args.SocketError != SocketError.Success)
                    throw new SocketException((int)args.SocketError);
                var n = args.BytesTransferred;
                if (n == 0)
                    throw new SocketException((int)SocketError.ConnectionReset, "server closed");
                ProcessChunk(n);
                Interlocked.Add(ref _session._bytesReceived, n);
                return true;
            }
            catch (Exception e)
            {
                args.Dispose();
                DropPartialMessage();
                _session.HandleError(e, this);
                return false;
            }
        }

        /// <summary>Reassembles bytes as a receive would have put them into its buffer (benchmarks and tests).</summary>
        public void ProcessBytes(ReadOnlySpan<byte> bytes)
        {
            while (!bytes.IsEmpty)
            {
                var n = Math.Min(bytes.Length, ReceiveSize);
                bytes[..n].CopyTo(_chunk ??= ArrayPool<byte>.Shared.Rent(ReceiveSize));
                ProcessChunk(n);
                bytes = bytes[n..];
            }
        }

        /// <summary>Reassembles the first <paramref name="n"/> bytes of the receive buffer and queues their messages.</summary>
        private void ProcessChunk(int n)
        {
            var chunk = _chunk!;
            _batch = RentBatch();
            _chunkReferenced = false;
            try
            {
                ProcessMsg(chunk, 0, n);
            }
            finally
            {
                // Messages complete before a failure are still delivered, ahead of the error report.
                var batch = _batch;
                _batch = null;
                if (_chunkReferenced)
                {
                    batch.KeepChunk(chunk);
                    _chunk = null;
                }
                if (batch.Count > 0)
                {
                    _produced++;
                    MainThreadDispatcher.Instance().Enqueue(batch);
                }
            }
        }

        private void ProcessMsg(byte[] buffer, int offset, int len)
        {
            while (len > 0)
            {
                if (_msgHeaderInfo.Msgid < 0)
                    ProcessMsgHeader(buffer, ref offset, ref len);
                if (_msgHeaderInfo.Msgid >= 0)
                    ProcessMsgBody(buffer, ref offset, ref len);
            }
        }

        private void ProcessMsgHeader(byte[] buffer, ref int offset, ref int len)
        {
            if (_headerFilled == 0 && len >= MsgHeader.Len)
            {
                // A whole header inside this read is parsed in place; the copy only carries split headers.
                ParseHeader(buffer.AsSpan(offset, MsgHeader.Len));
                offset += MsgHeader.Len;
                len -= MsgHeader.Len;
                return;
            }
            var c = Math.Min(MsgHeader.Len - _headerFilled, len);
            Buffer.BlockCopy(buffer, offset, _header, _headerFilled, c);
            _headerFilled += c;
            offset += c;
            len -= c;
            if (_headerFilled == MsgHeader.Len)
            {
                _headerFilled = 0;
                ParseHeader(_header);
            }
        }

        private void ParseHeader(ReadOnlySpan<byte> header)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (length < 7)
                throw new InvalidDataException($"Failed to read message header: length field {length} is below 7.");
            var max = _session.MaxBodyLength;
            if (length - 7 > (uint)max)
                throw new InvalidDataException($"Failed to read message header: a body of {length - 7} bytes exceeds the maximum of {max}.");
            _msgHeaderInfo.Msglen = (int)(length - 7);
            _msgHeaderInfo.Index = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
            _msgHeaderInfo.Msgziped = header[6] != 0;
            _msgHeaderInfo.Msgid = BinaryPrimitives.ReadUInt16BigEndian(header[9..]);
            _bodyFilled = 0;
        }

        private void ProcessMsgBody(byte[] buffer, ref int offset, ref int len)
        {
            var msglen = _msgHeaderInfo.Msglen;
            if (_bodyFilled == 0 && len >= msglen)
            {
                // The whole body is in this receive: it is delivered from the receive's buffer, uncopied.
                DispatchMsg(buffer, offset, pooled: false);
                _chunkReferenced |= !_msgHeaderInfo.Msgziped;
                offset += msglen;
                len -= msglen;
                _msgHeaderInfo.Msgid = -1;
                return;
            }
            var k = Math.Min(msglen - _bodyFilled, len);
            if (k > 0)
            {
                var body = _body;
                if (body == null || body.Length < _bodyFilled + k)
                    body = GrowBody(_bodyFilled + k);
                Buffer.BlockCopy(buffer, offset, body, _bodyFilled, k);
                _bodyFilled += k;
                offset += k;
                len -= k;
            }
            if (_bodyFilled == msglen)
            {
                var body = _body ?? ArrayPool<byte>.EmptyArray;
                _body = null;
                DispatchMsg(body, 0, pooled: true);
                _msgHeaderInfo.Msgid = -1;
            }
        }

        /// <summary>A pooled body array of at least <paramref name="required"/> bytes holding the bytes so far.</summary>
        private byte[] GrowBody(int required)
        {
            var msglen = _msgHeaderInfo.Msglen;
            var old = _body;
            var size = msglen <= ReserveAtOnce ? msglen : Math.Min(msglen, Math.Max(required, Math.Max(ReserveAtOnce, (old?.Length ?? 0) * 2)));
            var body = ArrayPool<byte>.Shared.Rent(size);
            if (old != null)
            {
                Buffer.BlockCopy(old, 0, body, 0, _bodyFilled);
                ArrayPool<byte>.Shared.Return(old);
            }
            _body = body;
            return body;
        }

        private void DispatchMsg(byte[] buffer, int offset, bool pooled)
        {
            var id = _msgHeaderInfo.Msgid;
            var length = _msgHeaderInfo.Msglen;
            var index = _msgHeaderInfo.Index;
            if (_msgHeaderInfo.Msgziped)
            {
                byte[] plain;
                try
                {
                    plain = ZipUtil.UnGZipBytes(buffer, offset, length, _session.MaxUnzippedLength);
                }
                finally
                {
                    if (pooled)
                        ArrayPool<byte>.Shared.Return(buffer);
                }
                _batch!.Add(id, plain, 0, plain.Length, index, false);
            }
            else
            {
                _batch!.Add(id, buffer, offset, length, index, pooled);
            }
        }

        /// <summary>
        /// A batch for the next receive. Batches are kept in a ring in arrival order and reused once the main
        /// thread has run them; they run in order, so the one a ring's length back is free exactly when fewer
        /// than a ring's worth are in flight.
        /// </summary>
        private InboundBatch RentBatch()
        {
            // Only a batch that is queued takes its sequence number; an empty one is simply used again.
            var seq = _produced;
            var ring = _ring;
            if (seq - Volatile.Read(ref _delivered) >= ring.Length)
            {
                if (ring.Length >= MaxKeptBatches)
                    return new InboundBatch(this);
                ring = GrowRing(seq);
            }
            return ring[seq & (ring.Length - 1)] ??= new InboundBatch(this);
        }

        private InboundBatch?[] GrowRing(long seq)
        {
            // Every batch of the full ring is in flight; each keeps its sequence number's place in the larger ring.
            var old = _ring;
            var ring = new InboundBatch?[old.Length * 2];
            for (var s = Math.Max(0, seq - old.Length); s < seq; s++)
                ring[s & (ring.Length - 1)] = old[s & (old.Length - 1)];
            _ring = ring;
            return ring;
        }

        /// <summary>Called once for every queued batch, after it has run.</summary>
        public void BatchDone() => Volatile.Write(ref _delivered, _delivered + 1);

        /// <summary>Called on the main thread for each message of this connection, in arrival order.</summary>
        public void Handle(int id, ReadOnlySpan<byte> body, ushort index)
        {
            // Messages of a connection that a newer Connect replaced belong to no session the scripts know.
            if (!IsCurrent)
                return;
            _session.MsgHanderFunc?.CallCustomTcpCallback(id, body, index);
            if (index != 0)
                LastMsgIndex = index;
        }

        /// <summary>Gives back the body of a message cut off by the end of this connection.</summary>
        private void DropPartialMessage()
        {
            var body = _body;
            _body = null;
            if (body != null)
                ArrayPool<byte>.Shared.Return(body);
            var chunk = _chunk;
            _chunk = null;
            if (chunk != null)
                ArrayPool<byte>.Shared.Return(chunk);
        }
    }
}
