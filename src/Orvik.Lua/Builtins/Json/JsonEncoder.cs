using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvik.Lua.Builtins;

/// <summary>Writes a Lua value as JSON straight from the Lua stack into a reused UTF-8 buffer.</summary>
internal sealed class JsonEncoder
{
    private const string Failure = "Failed to encode JSON";

    [ThreadStatic]
    private static JsonEncoder? t_compact;

    [ThreadStatic]
    private static JsonEncoder? t_pretty;

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;
    private readonly List<IntPtr> _path = [];
    private JsonEncodeOptions _options;
    private IntPtr _l;

    private JsonEncoder(bool pretty)
    {
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = pretty,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = JsonDecoder.MaxDepth + 1,
        });
    }

    /// <summary>
    /// Encodes the value at <paramref name="index"/>; the returned bytes are valid until the next encode on
    /// this thread.
    /// </summary>
    public static ReadOnlySpan<byte> Encode(IntPtr l, int index, JsonEncodeOptions options)
    {
        JsonEncoder encoder = options.Pretty
            ? t_pretty ??= new JsonEncoder(true)
            : t_compact ??= new JsonEncoder(false);
        if (encoder._l != IntPtr.Zero)
        {
            // Re-entered from a Lua finalizer during a collection step of an encode in progress.
            encoder = new JsonEncoder(options.Pretty);
        }
        return encoder.Run(l, BuiltinNative.AbsIndex(l, index), options);
    }

    private ReadOnlySpan<byte> Run(IntPtr l, int index, JsonEncodeOptions options)
    {
        _l = l;
        _options = options;
        _path.Clear();
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        int top = BuiltinNative.GetTop(l);
        try
        {
            Value(index, 0);
            _writer.Flush();
        }
        finally
        {
            BuiltinNative.SetTop(l, top);
            _l = IntPtr.Zero;
        }
        if (_buffer.WrittenCount > 4 * 1024 * 1024)
        {
            // Do not keep a huge buffer alive for the rest of the thread's life.
            ReadOnlySpan<byte> result = _buffer.WrittenSpan.ToArray();
            if (options.Pretty)
            {
                t_pretty = null;
            }
            else
            {
                t_compact = null;
            }
            return result;
        }
        return _buffer.WrittenSpan;
    }

    private void Value(int index, int depth)
    {
        IntPtr l = _l;
        int type = BuiltinNative.Type(l, index);
        switch (type)
        {
            case BuiltinNative.TNil:
                _writer.WriteNullValue();
                break;
            case BuiltinNative.TBoolean:
                _writer.WriteBooleanValue(BuiltinNative.ToBoolean(l, index) != 0);
                break;
            case BuiltinNative.TNumber:
                if (BuiltinNative.IsInteger(l, index) != 0)
                {
                    BuiltinNative.TryGetInteger(l, index, out long integer);
                    _writer.WriteNumberValue(integer);
                }
                else
                {
                    WriteFloat(BuiltinNative.ToNumber(l, index));
                }
                break;
            case BuiltinNative.TString:
                ReadOnlySpan<byte> text = BuiltinNative.ToSpan(l, index);
                if (!System.Text.Unicode.Utf8.IsValid(text))
                {
                    throw new LuaBuiltinException($"{Failure}: a string is not valid UTF-8.");
                }
                _writer.WriteStringValue(text);
                break;
            case BuiltinNative.TLightUserData when BuiltinNative.ToUserData(l, index) == IntPtr.Zero:
                _writer.WriteNullValue();
                break;
            case BuiltinNative.TTable:
                Table(index, depth + 1);
                break;
            default:
                throw new LuaBuiltinException($"{Failure}: a {BuiltinNative.TypeName(type)} cannot be encoded.");
        }
    }

    private void WriteFloat(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new LuaBuiltinException($"{Failure}: {value.ToString(CultureInfo.InvariantCulture)} is not a JSON number.");
        }
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        if (text[..n].IndexOfAny("."u8[0], (byte)'E', (byte)'e') < 0)
        {
            // Keeps the float subtype across a round trip: 1.0 stays "1.0", not the integer 1.
            text[n++] = (byte)'.';
            text[n++] = (byte)'0';
        }
        _writer.WriteRawValue(text[..n], skipInputValidation: true);
    }

    private void Table(int index, int depth)
    {
        IntPtr l = _l;
        if (depth > _options.MaxDepth)
        {
            throw new LuaBuiltinException($"{Failure}: the value is nested deeper than {_options.MaxDepth} levels.");
        }
        IntPtr identity = BuiltinNative.ToPointer(l, index);
        if (_path.Contains(identity))
        {
            throw new LuaBuiltinException($"{Failure}: a table contains itself.");
        }
        if (BuiltinNative.CheckStack(l, 6) == 0)
        {
            throw new LuaBuiltinException($"{Failure}: out of Lua stack space.");
        }
        _path.Add(identity);
        long length = (long)BuiltinNative.RawLen(l, index);
        bool isArray = Marker(index) switch
        {
            JsonMarker.Array => true,
            JsonMarker.Object => false,
            _ => length > 0 ? IsSequence(index, length) : _options.EmptyTableAsArray && IsEmpty(index),
        };
        if (isArray)
        {
            _writer.WriteStartArray();
            for (long i = 1; i <= length; i++)
            {
                BuiltinNative.RawGetI(l, index, i);
                Value(BuiltinNative.GetTop(l), depth);
                BuiltinNative.Pop(l, 1);
            }
            _writer.WriteEndArray();
        }
        else
        {
            _writer.WriteStartObject();
            if (_options.SortKeys)
            {
                SortedMembers(index, depth);
            }
            else
            {
                BuiltinNative.PushNil(l);
                while (BuiltinNative.Next(l, index) != 0)
                {
                    int top = BuiltinNative.GetTop(l);
                    PropertyName(top - 1);
                    Value(top, depth);
                    BuiltinNative.Pop(l, 1);
                }
            }
            _writer.WriteEndObject();
        }
        _path.RemoveAt(_path.Count - 1);
    }

    private void SortedMembers(int index, int depth)
    {
        IntPtr l = _l;
        var keys = new List<(byte[] Name, int Slot)>();
        // The keys themselves stay on the stack (in a scratch table) so that each can be looked up again.
        BuiltinNative.CreateTable(l, 8, 0);
        int scratch = BuiltinNative.GetTop(l);
        BuiltinNative.PushNil(l);
        while (BuiltinNative.Next(l, index) != 0)
        {
            BuiltinNative.Pop(l, 1);
            byte[] name = KeyText(BuiltinNative.GetTop(l)).ToArray();
            BuiltinNative.PushValue(l, -1);
            BuiltinNative.RawSetI(l, scratch, keys.Count + 1);
            keys.Add((name, keys.Count + 1));
        }
        keys.Sort((a, b) => a.Name.AsSpan().SequenceCompareTo(b.Name));
        foreach ((byte[] name, int slot) in keys)
        {
            WriteName(name);
            BuiltinNative.RawGetI(l, scratch, slot);
            BuiltinNative.RawGet(l, index);
            Value(BuiltinNative.GetTop(l), depth);
            BuiltinNative.Pop(l, 1);
        }
        BuiltinNative.Pop(l, 1);
    }

    private void PropertyName(int keyIndex) => WriteName(KeyText(keyIndex));

    private void WriteName(ReadOnlySpan<byte> name)
    {
        if (!System.Text.Unicode.Utf8.IsValid(name))
        {
            throw new LuaBuiltinException($"{Failure}: a table key is not valid UTF-8.");
        }
        _writer.WritePropertyName(name);
    }

    [ThreadStatic]
    private static byte[]? t_keyBuffer;

    // Never converts the key in place: lua_tolstring on a number key would break lua_next.
    private ReadOnlySpan<byte> KeyText(int keyIndex)
    {
        IntPtr l = _l;
        int type = BuiltinNative.Type(l, keyIndex);
        if (type == BuiltinNative.TString)
        {
            return BuiltinNative.ToSpan(l, keyIndex);
        }
        if (type == BuiltinNative.TNumber)
        {
            byte[] buffer = t_keyBuffer ??= new byte[40];
            int n;
            if (BuiltinNative.IsInteger(l, keyIndex) != 0)
            {
                BuiltinNative.TryGetInteger(l, keyIndex, out long integer);
                integer.TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
            }
            else
            {
                BuiltinNative.ToNumber(l, keyIndex).TryFormat(buffer, out n, "R", CultureInfo.InvariantCulture);
            }
            return buffer.AsSpan(0, n);
        }
        throw new LuaBuiltinException($"{Failure}: a table key of type {BuiltinNative.TypeName(type)} cannot be a JSON name.");
    }

    private JsonMarker Marker(int index)
    {
        IntPtr l = _l;
        if (BuiltinNative.GetMetatable(l, index) == 0)
        {
            return JsonMarker.None;
        }
        BuiltinNative.RawGetField(l, -1, JsonModule.MarkerField);
        JsonMarker marker = BuiltinNative.Type(l, -1) == BuiltinNative.TString
            ? BuiltinNative.ToSpan(l, -1) switch
            {
                var s when s.SequenceEqual("array"u8) => JsonMarker.Array,
                var s when s.SequenceEqual("object"u8) => JsonMarker.Object,
                _ => JsonMarker.None,
            }
            : JsonMarker.None;
        BuiltinNative.Pop(l, 2);
        return marker;
    }

    private bool IsSequence(int index, long length)
    {
        IntPtr l = _l;
        long count = 0;
        BuiltinNative.PushNil(l);
        while (BuiltinNative.Next(l, index) != 0)
        {
            BuiltinNative.Pop(l, 1);
            if (BuiltinNative.IsInteger(l, -1) == 0 || !BuiltinNative.TryGetInteger(l, -1, out long key) || key < 1 || key > length)
            {
                BuiltinNative.Pop(l, 1);
                return false;
            }
            count++;
        }
        return count == length;
    }

    private bool IsEmpty(int index)
    {
        BuiltinNative.PushNil(_l);
        if (BuiltinNative.Next(_l, index) == 0)
        {
            return true;
        }
        BuiltinNative.Pop(_l, 2);
        return false;
    }

    private enum JsonMarker
    {
        None,
        Object,
        Array,
    }
}
