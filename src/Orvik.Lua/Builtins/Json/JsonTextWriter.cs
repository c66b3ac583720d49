/*
 * Builds one JSON text from calls made in document order: Reset, then starts, names, values and
 * ends, after which Written gives the bytes. Values, names and opening brackets pass through
 * BeforeValue, which adds commas and line breaks from the item count of the current nesting level.
 * Name sets a flag so that its value gets no separator. Reserve grows the array and enforces the
 * limit before bytes are stored. The caller must pair starts with ends and names with values,
 * since nothing here checks that.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Globalization;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Writes JSON text into a growable byte buffer: compact, or pretty with four-space indents and one array item or
/// object member per line. Numbers follow the module's forms (integers as integers, other floats in their shortest
/// round-trip digits, exponents as <c>1e-7</c> / <c>2.5e76</c>). The text never grows beyond <see cref="MaxLength"/>.
/// </summary>
internal sealed class JsonTextWriter
{
    /// <summary>The longest JSON text the module writes (and reads from a file): 64 MiB.</summary>
    public const int MaxLength = 64 * 1024 * 1024;

    /// <summary>
    /// Reset drops an array larger than this, so one huge text doesn't hold its memory for the
    /// writer's whole life.
    /// </summary>
    private const int KeptCapacity = 4 * 1024 * 1024;

    /// <summary>
    /// The bytes JSON forbids raw inside a string: those below 0x20, the quote and the backslash.
    /// Bytes from 0x80 up aren't in the set, so UTF-8 sequences are copied unchanged and
    /// unvalidated.
    /// </summary>
    private static readonly SearchValues<byte> s_needsEscape = SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000B\f\r\u000E\u000F\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F\"\\"u8);

    private byte[] _buffer = new byte[1024];
    private int _length;
    private bool _pretty;
    private int _depth;
    private bool _afterName;
    /// <summary>
    /// Items written so far at each open level, indexed by _depth. Slot 0 is the top level, where
    /// BeforeValue counts nothing.
    /// </summary>
    private int[] _counts = new int[16];

    /// <summary>
    /// A view of the live array, not a copy: a later write or Reset can overwrite or replace what
    /// it shows.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>
    /// Also recovers from a text abandoned by an exception. _counts needs no clearing because Start
    /// zeroes a level's slot on entry.
    /// </summary>
    public void Reset(bool pretty)
    {
        if (_buffer.Length > KeptCapacity)
        {
            _buffer = new byte[1024];
        }
        _length = 0;
        _pretty = pretty;
        _depth = 0;
        _afterName = false;
    }

    public void StartObject() => Start((byte)'{');

    public void StartArray() => Start((byte)'[');

    public void EndObject() => End((byte)'}');

    public void EndArray() => End((byte)']');

    public void Name(ReadOnlySpan<byte> utf8)
    {
        BeforeValue();
        Quoted(utf8);
        if (_pretty)
        {
            Reserve(2);
            _buffer[_length++] = (byte)':';
            _buffer[_length++] = (byte)' ';
        }
        else
        {
            Put((byte)':');
        }
        // BeforeValue above counted the pair as one member, so the value that follows must add
        // neither comma nor line break.
        _afterName = true;
    }

    public void String(ReadOnlySpan<byte> utf8)
    {
        BeforeValue();
        Quoted(utf8);
    }

    public void Null()
    {
        BeforeValue();
        Raw("null"u8);
    }

    public void Boolean(bool value)
    {
        BeforeValue();
        Raw(value ? "true"u8 : "false"u8);
    }

    public void Integer(long value)
    {
        BeforeValue();
        // long.MinValue, the longest case, takes 20 characters with its sign.
        Reserve(20);
        Utf8Formatter.TryFormat(value, _buffer.AsSpan(_length), out int n);
        _length += n;
    }

    /// <summary>Writes a finite double: integral values that fit 64 bits as integers, others as <see cref="FormatFloat"/>.</summary>
    public void Float(double value)
    {
        // The upper bound is exclusive because 2^63 doesn't fit a long, while -2^63 does. So 3.0
        // is written as 3, and -0.0 as 0 without its sign.
        if (value == Math.Floor(value) && value >= -9.2233720368547758E18 && value < 9.2233720368547758E18)
        {
            Integer((long)value);
            return;
        }
        BeforeValue();
        Reserve(32);
        _length += FormatFloat(value, _buffer.AsSpan(_length));
    }

    /// <summary>
    /// The shortest digits that read back as <paramref name="value"/>, laid out as plain decimals while the decimal
    /// point sits within 21 digits (<c>0.000001</c>, <c>123.25</c>, <c>1e+20</c> as <c>100000000000000000000.0</c>),
    /// otherwise as a mantissa with a lower-case exponent and no plus sign (<c>1e-7</c>, <c>2.3456789012e76</c>).
    /// </summary>
    public static int FormatFloat(double value, Span<byte> output)
    {
        Span<byte> r = stackalloc byte[32];
        value.TryFormat(r, out int rn, "R", CultureInfo.InvariantCulture);
        ReadOnlySpan<byte> text = r[..rn];
        int o = 0;
        if (text[0] == '-')
        {
            output[o++] = (byte)'-';
            text = text[1..];
        }
        int exponent = 0;
        int e = text.IndexOfAny((byte)'E', (byte)'e');
        if (e >= 0)
        {
            Utf8Parser.TryParse(text[(e + 1)..].TrimStart("+"u8), out exponent, out _);
            text = text[..e];
        }
        Span<byte> digits = stackalloc byte[24];
        int n = 0;
        // Counts the digits before the decimal point: 123.25 gives digits 12325 and point 3.
        int point = -1;
        foreach (byte b in text)
        {
            if (b == '.')
            {
                point = n;
            }
            else
            {
                digits[n++] = b;
            }
        }
        if (point < 0)
        {
            point = n;
        }
        // Each dropped zero moves the point left: 0.00012 gives 000012 with point 1, then 12 with
        // point -3. The last digit is kept.
        int lead = 0;
        while (lead < n - 1 && digits[lead] == '0')
        {
            lead++;
            point--;
        }
        ReadOnlySpan<byte> d = digits[lead..n].TrimEnd((byte)'0');
        if (d.IsEmpty)
        {
            d = "0"u8;
        }
        // The value is 0.d * 10^kk.
        int kk = point + exponent;
        // The integer part covers all of d, so zeros fill the gap and ".0" marks a float: 1E+20
        // has d = 1 and kk = 21, giving 1 and twenty zeros.
        if (kk >= d.Length && kk <= 21)
        {
            d.CopyTo(output[o..]);
            o += d.Length;
            output.Slice(o, kk - d.Length).Fill((byte)'0');
            o += kk - d.Length;
            output[o++] = (byte)'.';
            output[o++] = (byte)'0';
        }
        else if (kk > 0 && kk <= 21)
        {
            d[..kk].CopyTo(output[o..]);
            o += kk;
            output[o++] = (byte)'.';
            d[kk..].CopyTo(output[o..]);
            o += d.Length - kk;
        }
        else if (kk > -6 && kk <= 0)
        {
            // Reaches down to 0.000001, where kk is -5 and five zeros follow "0."; 1e-7 has kk =
            // -6 and takes the exponent form.
            output[o++] = (byte)'0';
            output[o++] = (byte)'.';
            output.Slice(o, -kk).Fill((byte)'0');
            o += -kk;
            d.CopyTo(output[o..]);
            o += d.Length;
        }
        else
        {
            output[o++] = d[0];
            if (d.Length > 1)
            {
                output[o++] = (byte)'.';
                d[1..].CopyTo(output[o..]);
                o += d.Length - 1;
            }
            output[o++] = (byte)'e';
            // The mantissa has one digit before its point where 0.d has none, hence kk - 1.
            Utf8Formatter.TryFormat(kk - 1, output[o..], out int en);
            o += en;
        }
        return o;
    }

    private void Start(byte bracket)
    {
        // The separator belongs to the enclosing level, so it must be written before _depth moves.
        BeforeValue();
        Put(bracket);
        if (++_depth == _counts.Length)
        {
            Array.Resize(ref _counts, _counts.Length * 2);
        }
        _counts[_depth] = 0;
    }

    private void End(byte bracket)
    {
        // The level is left before NewLine runs, so the closing bracket gets the parent's indent.
        // An empty container stays {} or [].
        bool any = _counts[_depth--] > 0;
        if (_pretty && any)
        {
            NewLine();
        }
        Put(bracket);
    }

    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_depth > 0)
        {
            if (_counts[_depth]++ > 0)
            {
                Put((byte)',');
            }
            if (_pretty)
            {
                NewLine();
            }
        }
    }

    private void NewLine()
    {
        int n = 1 + (4 * _depth);
        Reserve(n);
        _buffer[_length] = (byte)'\n';
        _buffer.AsSpan(_length + 1, n - 1).Fill((byte)' ');
        _length += n;
    }

    private void Quoted(ReadOnlySpan<byte> utf8)
    {
        // Worst case: every byte becomes a six-byte escape.
        if (utf8.Length > MaxLength)
        {
            throw TooLong();
        }
        Reserve(utf8.Length + 2);
        _buffer[_length++] = (byte)'"';
        while (true)
        {
            int i = utf8.IndexOfAny(s_needsEscape);
            ReadOnlySpan<byte> plain = i < 0 ? utf8 : utf8[..i];
            Reserve(plain.Length + 7);
            plain.CopyTo(_buffer.AsSpan(_length));
            _length += plain.Length;
            if (i < 0)
            {
                break;
            }
            byte c = utf8[i];
            _buffer[_length++] = (byte)'\\';
            switch (c)
            {
                case (byte)'"':
                case (byte)'\\':
                    _buffer[_length++] = c;
                    break;
                case (byte)'\b':
                    _buffer[_length++] = (byte)'b';
                    break;
                case (byte)'\f':
                    _buffer[_length++] = (byte)'f';
                    break;
                case (byte)'\n':
                    _buffer[_length++] = (byte)'n';
                    break;
                case (byte)'\r':
                    _buffer[_length++] = (byte)'r';
                    break;
                case (byte)'\t':
                    _buffer[_length++] = (byte)'t';
                    break;
                default:
                    _buffer[_length++] = (byte)'u';
                    _buffer[_length++] = (byte)'0';
                    _buffer[_length++] = (byte)'0';
                    _buffer[_length++] = (byte)"0123456789ABCDEF"[c >> 4];
                    _buffer[_length++] = (byte)"0123456789ABCDEF"[c & 15];
                    break;
            }
            utf8 = utf8[(i + 1)..];
        }
        Put((byte)'"');
    }

    private void Raw(ReadOnlySpan<byte> text)
    {
        Reserve(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Put(byte b)
    {
        Reserve(1);
        _buffer[_length++] = b;
    }

    /// <summary>
    /// Call this before taking a span of _buffer, since growing replaces the array. Doubling keeps
    /// small writes from copying it each time, and the long sum can't overflow before the limit
    /// check.
    /// </summary>
    private void Reserve(int n)
    {
        if (_buffer.Length - _length >= n)
        {
            return;
        }
        long needed = (long)_length + n;
        if (needed > MaxLength)
        {
            throw TooLong();
        }
        long size = Math.Min(Math.Max(needed, (long)_buffer.Length * 2), MaxLength);
        Array.Resize(ref _buffer, (int)size);
    }

    private static LuaBuiltinException TooLong() =>
        new($"the JSON text would be longer than {MaxLength / (1024 * 1024)} MiB");
}
