/*
 * Walks a span of wire bytes with a single advancing position. The order of use is to test AtEnd,
 * read a tag, then read the value its wire type calls for or hand the tag to SkipField. A nested
 * message gets its own reader over a slice, with a base offset that keeps error positions
 * absolute. The struct is mutable, so a copy advances on its own and the first reader does not see
 * that progress.
 */
using System.Buffers.Binary;

namespace Orvik.Lua.Builtins;

/// <summary>
/// A bounds-checked cursor over protobuf wire bytes. Every read either succeeds inside the span or throws
/// <see cref="PbWireException"/>; nothing reads past the end.
/// </summary>
internal ref struct WireReader
{
    public const int WireVarint = 0;
    public const int WireFixed64 = 1;
    public const int WireLength = 2;
    public const int WireStartGroup = 3;
    public const int WireEndGroup = 4;
    public const int WireFixed32 = 5;

    private readonly ReadOnlySpan<byte> _data;
    private readonly int _base;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data, int baseOffset = 0)
    {
        _data = data;
        _base = baseOffset;
        _pos = 0;
    }

    public readonly bool AtEnd => _pos >= _data.Length;

    /// <summary>Absolute offset of the cursor in the outermost input.</summary>
    public readonly int Offset => _base + _pos;

    /// <summary>
    /// Each byte carries seven bits, lowest group first, and a byte below 0x80 ends the number: AC
    /// 02 is 0x2C + (2 &lt;&lt; 7) = 300. At the tenth byte the shift is 63, so only its lowest bit
    /// fits.
    /// </summary>
    public ulong ReadVarint()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (_pos >= _data.Length)
            {
                throw new PbWireException("truncated varint", Offset);
            }
            byte b = _data[_pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result;
            }
        }
        throw new PbWireException("varint longer than 10 bytes", Offset);
    }

    public uint ReadFixed32()
    {
        if (_data.Length - _pos < 4)
        {
            throw new PbWireException("truncated fixed32", Offset);
        }
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(_data[_pos..]);
        _pos += 4;
        return value;
    }

    public ulong ReadFixed64()
    {
        if (_data.Length - _pos < 8)
        {
            throw new PbWireException("truncated fixed64", Offset);
        }
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_data[_pos..]);
        _pos += 8;
        return value;
    }

    /// <summary>Reads a length prefix and returns a reader over exactly those bytes.</summary>
    public WireReader ReadSubReader()
    {
        ReadOnlySpan<byte> bytes = ReadLengthDelimited();
        // Offset already stands behind the body here, so taking off its length gives the body's
        // absolute start.
        return new WireReader(bytes, Offset - bytes.Length);
    }

    public ReadOnlySpan<byte> ReadLengthDelimited()
    {
        // Taken before the prefix is read, so the error points at the length itself.
        int at = Offset;
        ulong length = ReadVarint();
        // Compared as unsigned 64-bit before any cast, so a huge length cannot wrap into a small
        // or negative int; past this check both casts are exact.
        if (length > (ulong)(_data.Length - _pos))
        {
            throw new PbWireException("length-delimited field runs past the end", at);
        }
        ReadOnlySpan<byte> bytes = _data.Slice(_pos, (int)length);
        _pos += (int)length;
        return bytes;
    }

    public ReadOnlySpan<byte> ReadRaw(int count)
    {
        if (count < 0 || count > _data.Length - _pos)
        {
            throw new PbWireException("not enough bytes", Offset);
        }
        ReadOnlySpan<byte> bytes = _data.Slice(_pos, count);
        _pos += count;
        return bytes;
    }

    /// <summary>Reads a tag, checking the field number and the wire type.</summary>
    public uint ReadTag()
    {
        int at = Offset;
        ulong tag = ReadVarint();
        // The low three bits are the wire type and the rest is the field number, which may not be
        // zero: 0x08 is field 1 as a varint.
        if (tag > uint.MaxValue || tag >> 3 == 0)
        {
            throw new PbWireException("invalid tag", at);
        }
        if ((tag & 7) > WireFixed32)
        {
            throw new PbWireException($"invalid wire type {tag & 7}", at);
        }
        return (uint)tag;
    }

    /// <summary>Skips the value of a field whose tag was just read.</summary>
    public void SkipField(uint tag, int depth = 0)
    {
        switch ((int)(tag & 7))
        {
            case WireVarint:
                ReadVarint();
                break;
            case WireFixed64:
                ReadFixed64();
                break;
            case WireLength:
                ReadLengthDelimited();
                break;
            case WireFixed32:
                ReadFixed32();
                break;
            case WireStartGroup:
                // Groups recurse, so the depth limit keeps hostile nesting from exhausting the
                // stack.
                if (depth >= PbDecoder.MaxDepth)
                {
                    throw new PbWireException("groups nested too deeply", Offset);
                }
                while (true)
                {
                    if (AtEnd)
                    {
                        throw new PbWireException("unterminated group", Offset);
                    }
                    uint inner = ReadTag();
                    if ((inner & 7) == WireEndGroup)
                    {
                        // A nested group consumes its own end tag in the recursive call, so an end
                        // tag seen here must carry this group's field number.
                        if (inner >> 3 != tag >> 3)
                        {
                            throw new PbWireException("mismatched end of group", Offset);
                        }
                        return;
                    }
                    SkipField(inner, depth + 1);
                }
            default:
                // Reached for an end tag with no group open at this level.
                throw new PbWireException("unexpected end of group", Offset);
        }
    }
}
