/*
 * Builds and parses protobuf messages one field at a time. ProtoWriter appends tagged fields to a
 * buffer in call order and returns itself for chaining, until ToArray gives the bytes. ProtoReader
 * walks a span: each Next reads a tag into Field and WireType, and the caller must then consume
 * the value with a matching read or Skip before calling Next again. Truncated input ends in
 * InvalidDataException.
 */
using System.Text;

namespace Orvik.DemoServer;

/// <summary>Minimal protobuf wire encoding (varints and length-delimited fields) for the demo messages.</summary>
internal sealed class ProtoWriter
{
    private readonly MemoryStream _stream = new();

    public ProtoWriter Varint(int field, ulong value)
    {
        // Zero is what a protobuf reader assumes for an absent field, so it is left out.
        if (value == 0)
            return this;
        Tag(field, 0);
        WriteVarint(value);
        return this;
    }

    /// <summary>
    /// Sign-extended through long, as protobuf encodes int32: -1 takes ten bytes, not five.
    /// </summary>
    public ProtoWriter Int32(int field, int value) => Varint(field, unchecked((ulong)(long)value));

    public ProtoWriter Bytes(int field, ReadOnlySpan<byte> value)
    {
        if (value.IsEmpty)
            return this;
        Tag(field, 2);
        WriteVarint((ulong)value.Length);
        _stream.Write(value);
        return this;
    }

    public ProtoWriter String(int field, string value) => Bytes(field, Encoding.UTF8.GetBytes(value));

    /// <summary>A repeated string keeps empty elements, unlike a singular field.</summary>
    public ProtoWriter RepeatedString(int field, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        Tag(field, 2);
        WriteVarint((ulong)bytes.Length);
        _stream.Write(bytes);
        return this;
    }

    public byte[] ToArray() => _stream.ToArray();

    /// <summary>
    /// Field 2 with wire type 2 gives (2 &lt;&lt; 3) | 2 = 0x12.
    /// </summary>
    private void Tag(int field, int wireType) => WriteVarint((ulong)((field << 3) | wireType));

    private void WriteVarint(ulong value)
    {
        while (value >= 0x80)
        {
            // The low seven bits go first, with the top bit marking that more follow: 300 becomes
            // AC 02.
            _stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        _stream.WriteByte((byte)value);
    }
}

/// <summary>Reads the fields of one message; unknown fields are skipped.</summary>
internal ref struct ProtoReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;

    public int Field { get; private set; }

    public int WireType { get; private set; }

    public bool Next()
    {
        if (_pos >= _data.Length)
            return false;
        var tag = ReadVarint();
        Field = (int)(tag >> 3);
        WireType = (int)(tag & 7);
        if (Field == 0)
            throw new InvalidDataException("Failed to read message: field number 0.");
        return true;
    }

    public ulong ReadVarint()
    {
        ulong result = 0;
        // Shifts 0 to 63 allow ten bytes, enough for 64 bits; a tenth byte with its top bit still
        // set is an error.
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (_pos >= _data.Length)
                throw new InvalidDataException("Failed to read message: truncated varint.");
            var b = _data[_pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return result;
        }
        throw new InvalidDataException("Failed to read message: varint too long.");
    }

    public ReadOnlySpan<byte> ReadBytes()
    {
        var len = ReadVarint();
        // Compared as ulong before the cast, so a huge length cannot turn into a negative int and
        // pass.
        if (len > (ulong)(_data.Length - _pos))
            throw new InvalidDataException("Failed to read message: truncated field.");
        var span = _data.Slice(_pos, (int)len);
        _pos += (int)len;
        return span;
    }

    public string ReadString() => Encoding.UTF8.GetString(ReadBytes());

    /// <summary>
    /// Call it while the value is still unread: the wire type alone tells how far to move, so an
    /// unknown field needs no schema.
    /// </summary>
    public void Skip()
    {
        switch (WireType)
        {
            case 0: ReadVarint(); break;
            case 1: Advance(8); break;
            case 2: ReadBytes(); break;
            case 5: Advance(4); break;
            default: throw new InvalidDataException($"Failed to read message: wire type {WireType}.");
        }
    }

    private void Advance(int n)
    {
        if (n > _data.Length - _pos)
            throw new InvalidDataException("Failed to read message: truncated field.");
        _pos += n;
    }
}
