using System.Buffers.Binary;

namespace Orvik.DemoServer;

/// <summary>
/// One frame of the session: 4-byte length (7 + body length), 2-byte index, 1-byte zipped flag, 2-byte
/// sequence parameter, 2-byte message id, all most significant byte first, then the body.
/// </summary>
public readonly record struct Frame(ushort MsgId, ushort Index, bool Zipped, ushort Seq, byte[] Body)
{
    public const int HeaderLength = 11;

    /// <summary>The bytes of this frame as the server sends it (full 32-bit length).</summary>
    public byte[] Encode()
    {
        var bytes = new byte[HeaderLength + Body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)(Body.Length + 7));
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), Index);
        bytes[6] = Zipped ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(7), Seq);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(9), MsgId);
        Body.CopyTo(bytes, HeaderLength);
        return bytes;
    }

    /// <summary>Reads one frame; null at a clean end of stream before a header.</summary>
    public static async Task<Frame?> ReadAsync(Stream stream, int maxBody, CancellationToken ct)
    {
        var header = new byte[HeaderLength];
        if (!await FillAsync(stream, header, ct).ConfigureAwait(false))
            return null;
        var length = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (length < 7 || length - 7 > (uint)maxBody)
            throw new InvalidDataException($"Failed to read frame: length field {length} is out of range.");
        var body = new byte[length - 7];
        if (body.Length > 0 && !await FillAsync(stream, body, ct).ConfigureAwait(false))
            throw new EndOfStreamException("Failed to read frame: the peer closed inside a body.");
        return new Frame(
            BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(9)),
            BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)),
            header[6] != 0,
            BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(7)),
            body);
    }

    private static async Task<bool> FillAsync(Stream stream, byte[] buffer, CancellationToken ct)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(read), ct).ConfigureAwait(false);
            if (n == 0)
            {
                if (read == 0)
                    return false;
                throw new EndOfStreamException("Failed to read frame: the peer closed inside a header.");
            }
            read += n;
        }
        return true;
    }
}
