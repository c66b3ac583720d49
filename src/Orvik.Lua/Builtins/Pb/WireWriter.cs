/*
 * Builds protobuf bytes in one array that grows on demand and is kept by Reset for the next
 * message. Plain writes append at the end, while a nested body is bracketed by BeginLength and
 * EndLength. Pairs must be closed innermost first, because closing one may shift the bytes behind
 * its mark. Written is a view of the live array, so use it before the next write or Reset.
 */
using System.Buffers.Binary;

namespace Orvik.Lua.Builtins;

/// <summary>
/// A growable protobuf wire buffer. Nested lengths are written after the nested bytes (reserving one byte and
/// moving the body when the length needs more), so messages are encoded in a single pass.
/// </summary>
internal sealed class WireWriter
{
    private byte[] _buffer = new byte[256];
    private int _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public int Capacity => _buffer.Length;

    public void Reset() => _length = 0;

    public void Tag(int number, int wireType) => Varint(((ulong)(uint)number << 3) | (uint)wireType);

    public void Varint(ulong value)
    {
        // Ten bytes hold a 64-bit value at seven bits each. The array is read into a local only
        // after this call, which may replace it.
        Ensure(10);
        byte[] b = _buffer;
        int p = _length;
        while (value >= 0x80)
        {
            b[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        b[p++] = (byte)value;
        _length = p;
    }

    public void Fixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void Fixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Raw(bytes);
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Starts a length-delimited body; pass the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return _length++;
    }

    /// <summary>
    /// The reserved byte is enough for bodies up to 127 bytes. A 300-byte body needs two, so it
    /// moves one place right and AC 02 is written at the mark.
    /// </summary>
    public void EndLength(int mark)
    {
        int bodyStart = mark + 1;
        int body = _length - bodyStart;
        int size = VarintSize((uint)body);
        if (size > 1)
        {
            Ensure(size - 1);
            Buffer.BlockCopy(_buffer, bodyStart, _buffer, bodyStart + size - 1, body);
            _length += size - 1;
        }
        int p = mark;
        uint value = (uint)body;
        while (value >= 0x80)
        {
            _buffer[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[p] = (byte)value;
    }

    /// <summary>Inserts, at <paramref name="at"/>, the varint length of the bytes from there to the end.</summary>
    public void InsertLength(int at)
    {
        // The unsigned comparison also refuses negative offsets. An offset equal to the length is
        // allowed and inserts a single zero byte.
        if ((uint)at > (uint)_length)
        {
            throw new LuaBuiltinException($"Failed to pack buffer: offset {at + 1} is outside the buffer.");
        }
        int body = _length - at;
        int size = VarintSize((uint)body);
        Ensure(size);
        // BlockCopy copes with overlapping ranges, which a shift within one array needs.
        Buffer.BlockCopy(_buffer, at, _buffer, at + size, body);
        _length += size;
        uint value = (uint)body;
        int p = at;
        while (value >= 0x80)
        {
            _buffer[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[p] = (byte)value;
    }

    public static int VarintSize(uint value) =>
        value < 1u << 7 ? 1 : value < 1u << 14 ? 2 : value < 1u << 21 ? 3 : value < 1u << 28 ? 4 : 5;

    private void Ensure(int extra)
    {
        if (_buffer.Length - _length < extra)
        {
            // Worked out as long because doubling could overflow int. Taking the larger value
            // covers a single write that needs more than double the array.
            long wanted = Math.Max((long)_buffer.Length * 2, (long)_length + extra);
            if (wanted > Array.MaxLength)
            {
                throw new LuaBuiltinException("Failed to encode protobuf: the message is too large.");
            }
            Array.Resize(ref _buffer, (int)wanted);
        }
    }
}
