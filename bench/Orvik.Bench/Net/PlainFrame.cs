using System.Buffers.Binary;

namespace Orvik.Bench.Net;

/// <summary>Inbound frames as the server writes them: length, index, zip flag, two spare bytes, message id, body.</summary>
internal static class PlainFrame
{
    public static byte[] Create(int bodyLength, ushort msgid, ushort index = 0)
    {
        var frame = new byte[11 + bodyLength];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)(bodyLength + 7));
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), index);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(9), msgid);
        return frame;
    }

    /// <summary><paramref name="count"/> copies of one frame back to back.</summary>
    public static byte[] Repeat(int count, int bodyLength, ushort msgid, ushort index = 0)
    {
        var frame = Create(bodyLength, msgid, index);
        return [.. Enumerable.Repeat(frame, count).SelectMany(f => f)];
    }
}
