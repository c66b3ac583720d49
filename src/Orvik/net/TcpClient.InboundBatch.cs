using Orvik.Engine;

namespace Orvik;

public sealed partial class TcpClient
{
    /// <summary>
    /// The messages of one receive, delivered in arrival order on the main thread. A body that lies whole
    /// inside the receive's pooled buffer is handed to Lua from there; the buffer goes back to the pool once
    /// the batch has run. The dispatcher may spread a batch over several frames when its budget runs out.
    /// </summary>
    private sealed class InboundBatch : IDispatchedBatch
    {
        // The drain's clock is read once per this many messages, which keeps it off the per-message cost.
        private const int MessagesPerClockCheck = 16;

        private readonly Connection _connection;
        private Message[] _items = new Message[64];
        private int _count;
        private int _next;
        private byte[]? _chunk;

        public InboundBatch(Connection connection) => _connection = connection;

        public int Count => _count;

        public void Add(int id, byte[] buffer, int offset, int len, ushort index, bool pooled)
        {
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Message(id, buffer, offset, len, index, pooled);
        }

        /// <summary>Hands the batch the pooled receive buffer its messages point into.</summary>
        public void KeepChunk(byte[] chunk) => _chunk = chunk;

        public bool Run(ref DrainDeadline deadline)
        {
            while (_next < _count)
            {
                var m = _items[_next];
                _items[_next++] = default;
                try
                {
                    _connection.Handle(m.Id, m.Buffer.AsSpan(m.Offset, m.Len), m.Index);
                }
                catch (Exception e)
                {
                    Log.Error("Failed to run a dispatched action.", e);
                }
                finally
                {
                    if (m.Pooled)
                        ArrayPool<byte>.Shared.Return(m.Buffer);
                }
                if (_next % MessagesPerClockCheck == 0 && _next < _count && deadline.Passed)
                    return false;
            }
            var chunk = _chunk;
            _chunk = null;
            _count = 0;
            _next = 0;
            if (chunk != null)
                ArrayPool<byte>.Shared.Return(chunk);
            _connection.BatchDone();
            return true;
        }

        private readonly record struct Message(int Id, byte[] Buffer, int Offset, int Len, ushort Index, bool Pooled);
    }
}
