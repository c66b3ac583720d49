/*
 * Turns 16- and 32-bit unsigned integers into bytes and back with shifts, so the result does not
 * depend on the machine's own byte order. The array writers store at a caller-held offset and
 * advance it, so successive calls lay fields back to back, while the stream overloads rely on the
 * stream's position for the same effect. Nothing written records width or order, so a reader must
 * repeat the writer's sequence of calls with the same flag.
 */
namespace Orvik;

/// <summary>
/// Integer read/write helpers for the session frame. <c>littleEndian = true</c> means most significant byte
/// first (the wire order); every caller passes true.
/// </summary>
internal static class MemoryStreamEx
{
    public static void WriteUINT16(ref byte[] buff, ushort value, ref int offset, bool littleEndian = true)
    {
        // Indexing stores byte by byte, so an out-of-range second byte leaves the first written and the offset unchanged.
        if (littleEndian)
        {
            buff[offset] = (byte)(value >> 8);
            buff[offset + 1] = (byte)value;
        }
        else
        {
            buff[offset] = (byte)value;
            buff[offset + 1] = (byte)(value >> 8);
        }
        offset += 2;
    }

    /// <summary>
    /// The array is never grown: the caller provides four bytes from offset on. With the default
    /// flag, 0x01020304 at offset 5 is stored as 01 02 03 04 and offset becomes 9.
    /// </summary>
    public static void WriteUINT32(ref byte[] buff, uint value, ref int offset, bool littleEndian = true)
    {
        if (littleEndian)
        {
            buff[offset] = (byte)(value >> 24);
            buff[offset + 1] = (byte)(value >> 16);
            buff[offset + 2] = (byte)(value >> 8);
            buff[offset + 3] = (byte)value;
        }
        else
        {
            buff[offset] = (byte)value;
            buff[offset + 1] = (byte)(value >> 8);
            buff[offset + 2] = (byte)(value >> 16);
            buff[offset + 3] = (byte)(value >> 24);
        }
        offset += 4;
    }

    public static void WriteByte(ref byte[] buff, byte value, ref int offset)
    {
        buff[offset] = value;
        offset += 1;
    }

    public static void WriteUINT16(MemoryStream stream, ushort value, bool littleEndian = true)
    {
        if (littleEndian)
        {
            stream.WriteByte((byte)(value >> 8));
            stream.WriteByte((byte)value);
        }
        else
        {
            stream.WriteByte((byte)value);
            stream.WriteByte((byte)(value >> 8));
        }
    }

    /// <summary>
    /// Bytes go in at the stream's position, overwriting what is there or extending the stream at
    /// its end.
    /// </summary>
    public static void WriteUINT32(MemoryStream stream, uint value, bool littleEndian = true)
    {
        if (littleEndian)
        {
            stream.WriteByte((byte)(value >> 24));
            stream.WriteByte((byte)(value >> 16));
            stream.WriteByte((byte)(value >> 8));
            stream.WriteByte((byte)value);
        }
        else
        {
            stream.WriteByte((byte)value);
            stream.WriteByte((byte)(value >> 8));
            stream.WriteByte((byte)(value >> 16));
            stream.WriteByte((byte)(value >> 24));
        }
    }

    public static ushort ReadUINT16(MemoryStream stream, bool littleEndian = true)
    {
        var a = (byte)stream.ReadByte();
        var b = (byte)stream.ReadByte();
        // The bytes 12 34 (hex) give 0x1234 with the flag true and 0x3412 with it false.
        return littleEndian ? (ushort)((a << 8) | b) : (ushort)(a | (b << 8));
    }

    public static uint ReadUINT32(MemoryStream stream, bool littleEndian = true)
    {
        // Held as uint so that a first byte of 0x80 or more shifts into the top bit without a
        // sign.
        uint a = (byte)stream.ReadByte();
        uint b = (byte)stream.ReadByte();
        uint c = (byte)stream.ReadByte();
        uint d = (byte)stream.ReadByte();
        return littleEndian ? (a << 24) | (b << 16) | (c << 8) | d : a | (b << 8) | (c << 16) | (d << 24);
    }
}
