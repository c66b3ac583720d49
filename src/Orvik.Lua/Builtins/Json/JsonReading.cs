/*
 * Turns JSON bytes into a run of calls on a sink, which builds whatever its owner needs. Read
 * drives Utf8JsonReader and passes structure and literals on directly, while ReadString and
 * ReadNumber add the checks that the reader leaves out. The sink is a struct taken by reference,
 * so its state survives between calls without boxing. Errors can come after many calls have been
 * made, so a caller has to throw away what its sink built when Read throws.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Orvik.Lua.Builtins;

/// <summary>What <see cref="JsonReading.Read{TSink}"/> reports, in document order.</summary>
internal interface IJsonSink
{
    /// <summary>
    /// In a text that is read to its end, each start is matched by one End call, which does not say
    /// which of the two kinds it closes.
    /// </summary>
    void StartObject();

    void StartArray();

    /// <summary>The innermost object or array ends.</summary>
    void End();

    /// <summary>An object member's name (unescaped UTF-8); its value follows.</summary>
    void Name(ReadOnlySpan<byte> utf8);

    /// <summary>
    /// The bytes may lie in a stack or pooled buffer that is reused after the call, so a sink has
    /// to copy what it wants to keep.
    /// </summary>
    void String(ReadOnlySpan<byte> utf8);

    void Integer(long value);

    /// <summary>
    /// The value is finite; ReadNumber refuses anything else.
    /// </summary>
    void Float(double value);

    void Boolean(bool value);

    void Null();
}

/// <summary>
/// The one JSON reader of the module, used by <c>decode</c>, <c>load</c> and documents: strict RFC 8259 text (a UTF-8
/// byte-order mark is skipped), strings that are valid UTF-8 with no lone surrogate escapes, numbers within double
/// range, at most <see cref="MaxDepth"/> levels. Whatever it accepts the encoder writes back, and the other way round.
/// </summary>
internal static class JsonReading
{
    /// <summary>
    /// JsonSchema parses with the same limit and derives its own nesting limit from it, so a change
    /// here moves both.
    /// </summary>
    public const int MaxDepth = 512;

    /// <summary>Reads one JSON text; a failure throws <see cref="LuaBuiltinException"/> with the reason and position.</summary>
    public static void Read<TSink>(ReadOnlySpan<byte> json, ref TSink sink)
        where TSink : struct, IJsonSink
    {
        // The mark is three bytes long. Positions in messages are counted from the byte after it.
        ReadOnlySpan<byte> text = json.StartsWith("\uFEFF"u8) ? json[3..] : json;
        // Tested up front to give a plain reason instead of the reader's own message about missing
        // tokens.
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new LuaBuiltinException("The document is empty");
        }
        // The defaults left in place refuse comments, trailing commas and a second value after the
        // first.
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        sink.StartObject();
                        break;
                    case JsonTokenType.StartArray:
                        sink.StartArray();
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        sink.End();
                        break;
                    case JsonTokenType.PropertyName:
                        ReadString(text, ref reader, ref sink, true);
                        break;
                    case JsonTokenType.String:
                        ReadString(text, ref reader, ref sink, false);
                        break;
                    case JsonTokenType.Number:
                        ReadNumber(text, ref reader, ref sink);
                        break;
                    case JsonTokenType.True:
                        sink.Boolean(true);
                        break;
                    case JsonTokenType.False:
                        sink.Boolean(false);
                        break;
                    case JsonTokenType.Null:
                        sink.Null();
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new LuaBuiltinException($"{Reason(e.Message)} (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})");
        }
    }

    private static void ReadString<TSink>(ReadOnlySpan<byte> text, ref Utf8JsonReader reader, ref TSink sink, bool name)
        where TSink : struct, IJsonSink
    {
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        // Utf8JsonReader does not check the encoding of string contents while it reads, so it is
        // done here before a sink sees the bytes.
        if (!Utf8.IsValid(raw))
        {
            throw Failure(text, reader.TokenStartIndex, "Invalid encoding in string");
        }
        if (!reader.ValueIsEscaped)
        {
            // Without escapes the raw bytes are the value and go to the sink straight from the
            // source text.
            Deliver(ref sink, raw, name);
            return;
        }
        byte[]? rented = null;
        // Unescaping never makes a string longer.
        Span<byte> buffer = raw.Length <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(raw.Length));
        // Deliver runs inside the try because the sink reads from the buffer; once returned to the
        // pool, the array could be overwritten by another renter.
        try
        {
            int n = Unescape(raw, buffer);
            if (n < 0)
            {
                throw Failure(text, reader.TokenStartIndex, "The surrogate pair in string is invalid");
            }
            Deliver(ref sink, buffer[..n], name);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    private static void Deliver<TSink>(ref TSink sink, ReadOnlySpan<byte> value, bool name)
        where TSink : struct, IJsonSink
    {
        if (name)
        {
            sink.Name(value);
        }
        else
        {
            sink.String(value);
        }
    }

    /// <summary>Unescapes a string the reader has checked for syntax; -1 for a lone or mismatched surrogate.</summary>
    private static int Unescape(ReadOnlySpan<byte> raw, Span<byte> output)
    {
        int o = 0;
        int i = 0;
        while (i < raw.Length)
        {
            // Runs between backslashes are copied as a block; only the escapes are handled one at
            // a time.
            int slash = raw[i..].IndexOf((byte)'\\');
            if (slash < 0)
            {
                raw[i..].CopyTo(output[o..]);
                return o + raw.Length - i;
            }
            raw.Slice(i, slash).CopyTo(output[o..]);
            o += slash;
            i += slash + 1;
            byte c = raw[i++];
            switch (c)
            {
                case (byte)'b': output[o++] = (byte)'\b'; break;
                case (byte)'f': output[o++] = (byte)'\f'; break;
                case (byte)'n': output[o++] = (byte)'\n'; break;
                case (byte)'r': output[o++] = (byte)'\r'; break;
                case (byte)'t': output[o++] = (byte)'\t'; break;
                case (byte)'u':
                    int code = Hex4(raw.Slice(i, 4));
                    i += 4;
                    // A low surrogate here has no high one before it, since a proper pair is
                    // consumed whole below.
                    if (code is >= 0xDC00 and <= 0xDFFF)
                    {
                        return -1;
                    }
                    if (code is >= 0xD800 and <= 0xDBFF)
                    {
                        // The index is already past the first four digits, so a full second escape
                        // needs six more bytes.
                        if (i + 6 > raw.Length || raw[i] != '\\' || raw[i + 1] != 'u')
                        {
                            return -1;
                        }
                        int low = Hex4(raw.Slice(i + 2, 4));
                        if (low is < 0xDC00 or > 0xDFFF)
                        {
                            return -1;
                        }
                        i += 6;
                        code = 0x10000 + ((code - 0xD800) << 10) + (low - 0xDC00);
                    }
                    // The Rune constructor throws on surrogate values; the tests above have ruled
                    // them out.
                    o += new System.Text.Rune(code).EncodeToUtf8(output[o..]);
                    break;
                // The quote, the backslash and the slash stand for themselves.
                default:
                    output[o++] = c;
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// The parse result can be ignored because the reader has already checked for four hex digits,
    /// and four digits always fit a ushort.
    /// </summary>
    private static int Hex4(ReadOnlySpan<byte> hex)
    {
        Utf8Parser.TryParse(hex, out ushort value, out _, 'X');
        return value;
    }

    private static void ReadNumber<TSink>(ReadOnlySpan<byte> text, ref Utf8JsonReader reader, ref TSink sink)
        where TSink : struct, IJsonSink
    {
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        // The spelling decides the kind: 1 is an integer, 1.0 and 1e0 are floats. An integer too
        // large for a long, such as 9223372036854775808, goes on to become a float.
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
        {
            sink.Integer(integer);
            return;
        }
        // A text such as 1e999 can parse as infinity instead of failing, hence the second test.
        if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
        {
            throw Failure(text, reader.TokenStartIndex, "Number too big to be stored in double");
        }
        sink.Float(number);
    }

    /// <summary>
    /// Columns count bytes, not characters. With offset 4 and a line break at index 1, the line is
    /// 2 and the column 4 - 2 + 1 = 3; without a break, LastIndexOf gives -1 and the column is the
    /// offset plus one.
    /// </summary>
    private static LuaBuiltinException Failure(ReadOnlySpan<byte> text, long offset, string reason)
    {
        ReadOnlySpan<byte> before = text[..(int)offset];
        int line = before.Count((byte)'\n') + 1;
        int column = before.Length - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return new LuaBuiltinException($"{reason} (line {line}, column {column})");
    }

    /// <summary>
    /// The exception text ends with its own zero-based position, which is cut off because Read adds
    /// a one-based one.
    /// </summary>
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
