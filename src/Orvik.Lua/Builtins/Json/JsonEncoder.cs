/*
 * Turns a Lua value into JSON text by recursion over the stack. A caller rents an encoder, calls
 * Write, reads Written and returns the encoder, in that order. Write sets the state of one run and
 * starts Value, which writes scalars itself and passes tables to Table, which in turn calls Value
 * for the items and members. Errors are thrown from any depth and leave incomplete text in the
 * writer, so Written is meaningful just after a Write that returned normally.
 */
using System.Globalization;
using System.Text.Unicode;

namespace Orvik.Lua.Builtins;

/// <summary>Writes a Lua value as JSON straight from the Lua stack into a <see cref="JsonTextWriter"/>.</summary>
internal sealed class JsonEncoder
{
    /// <summary>
    /// One idle encoder per thread, kept so that its buffers can be reused.
    /// </summary>
    [ThreadStatic]
    private static JsonEncoder? t_spare;

    /// <summary>
    /// Identities of the tables now being written, outermost first. A finished table is removed, so
    /// the same table may appear twice side by side but not inside itself.
    /// </summary>
    private readonly List<IntPtr> _path = [];
    private readonly JsonTextWriter _writer = new();
    private IntPtr _l;
    private JsonEncodeOptions _options;
    /// <summary>
    /// Absolute stack index of the module's null, good for the current Write.
    /// </summary>
    private int _null;

    private JsonEncoder()
    {
    }

    /// <summary>The text of the last <see cref="Write"/>, valid until the encoder is returned.</summary>
    public ReadOnlySpan<byte> Written => _writer.Written;

    /// <summary>
    /// An encoder for one use; hand it back with <see cref="Return"/>. An encode re-entered from a Lua finalizer
    /// (a collection step inside an encode in progress) gets a fresh one.
    /// </summary>
    public static JsonEncoder Rent()
    {
        JsonEncoder encoder = t_spare ?? new JsonEncoder();
        // Cleared while the encoder is in use, so that a nested Rent cannot obtain the same one.
        t_spare = null;
        return encoder;
    }

    public static void Return(JsonEncoder encoder)
    {
        // Ends the validity of Written, so callers copy or use the text first.
        encoder._writer.Reset(false);
        encoder._l = IntPtr.Zero;
        t_spare = encoder;
    }

    /// <summary>
    /// Writes the value at <paramref name="index"/>; <paramref name="nullIndex"/> holds the module's null. A value that
    /// cannot be written throws <see cref="LuaBuiltinException"/> with the reason; the stack is left as it was.
    /// </summary>
    public void Write(IntPtr l, int index, JsonEncodeOptions options, int nullIndex)
    {
        // Relative indices are fixed before anything is pushed, since each push would shift them.
        index = BuiltinNative.AbsIndex(l, index);
        _null = BuiltinNative.AbsIndex(l, nullIndex);
        _l = l;
        _options = options;
        // A run that threw leaves its open tables in the list, and they would be mistaken for
        // cycles here.
        _path.Clear();
        _writer.Reset(options.Pretty);
        int top = BuiltinNative.GetTop(l);
        try
        {
            Value(index, 0);
        }
        finally
        {
            // An exception can leave values from several levels on the stack, and this drops them
            // all.
            BuiltinNative.SetTop(l, top);
        }
    }

    /// <summary>
    /// Expects an absolute index; depth is the number of tables around the value.
    /// </summary>
    private void Value(int index, int depth)
    {
        IntPtr l = _l;
        int type = BuiltinNative.Type(l, index);
        switch (type)
        {
            case BuiltinNative.TNil:
                _writer.Null();
                break;
            case BuiltinNative.TBoolean:
                _writer.Boolean(BuiltinNative.ToBoolean(l, index) != 0);
                break;
            case BuiltinNative.TNumber:
                // Lua keeps integers and floats apart, so 64-bit integers are written exactly
                // instead of passing through double.
                if (BuiltinNative.IsInteger(l, index) != 0)
                {
                    BuiltinNative.TryGetInteger(l, index, out long integer);
                    _writer.Integer(integer);
                }
                else
                {
                    double value = BuiltinNative.ToNumber(l, index);
                    // JSON has no form for NaN or the infinities.
                    if (!double.IsFinite(value))
                    {
                        throw new LuaBuiltinException($"{value.ToString(CultureInfo.InvariantCulture)} is not a JSON number");
                    }
                    _writer.Float(value);
                }
                break;
            case BuiltinNative.TString:
                ReadOnlySpan<byte> text = BuiltinNative.ToSpan(l, index);
                // Lua strings are arbitrary bytes, whereas JSON text must be valid Unicode.
                if (!Utf8.IsValid(text))
                {
                    throw new LuaBuiltinException("a string is not valid UTF-8");
                }
                _writer.String(text);
                break;
            // A null light userdata is also accepted as JSON null.
            case BuiltinNative.TLightUserData when BuiltinNative.ToUserData(l, index) == IntPtr.Zero:
                _writer.Null();
                break;
            // Just the function that is the module's null passes; others fall through to the error
            // below.
            case BuiltinNative.TFunction when BuiltinNative.RawEqual(l, index, _null) != 0:
                _writer.Null();
                break;
            case BuiltinNative.TTable:
                Table(index, depth + 1);
                break;
            default:
                throw new LuaBuiltinException($"a {BuiltinNative.TypeName(type)} cannot be encoded");
        }
    }

    private void Table(int index, int depth)
    {
        IntPtr l = _l;
        // The outermost table has depth 1, so with a limit of 1 {1,2} is written and {{1}} is
        // refused.
        if (depth > _options.MaxDepth)
        {
            throw new LuaBuiltinException($"the value is nested deeper than {_options.MaxDepth} levels");
        }
        IntPtr identity = BuiltinNative.ToPointer(l, index);
        if (_path.Contains(identity))
        {
            throw new LuaBuiltinException("a table contains itself");
        }
        // Lua does not grow the stack for native code by itself. Each level reserves room for its
        // own pushes, and nested tables ask again.
        if (BuiltinNative.CheckStack(l, 6) == 0)
        {
            throw new LuaBuiltinException("out of Lua stack space");
        }
        _path.Add(identity);
        long length = (long)BuiltinNative.RawLen(l, index);
        // A marker outranks the content. Without one, a length above zero makes an array and
        // string keys are left out: {1,2,x=3} gives [1,2]. An unmarked empty table is an object
        // unless the option says otherwise.
        bool isArray = Marker(index) switch
        {
            JsonMarker.Array => true,
            JsonMarker.Object => false,
            _ => length > 0 || (_options.EmptyTableAsArray && IsEmpty(index)),
        };
        if (isArray)
        {
            _writer.StartArray();
            for (long i = 1; i <= length; i++)
            {
                // A nil inside the length is written as null, so later items keep their positions.
                BuiltinNative.RawGetI(l, index, i);
                Value(BuiltinNative.GetTop(l), depth);
                BuiltinNative.Pop(l, 1);
            }
            _writer.EndArray();
        }
        else
        {
            _writer.StartObject();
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
                    // Keys of other types are skipped. The type is tested before the key is read
                    // as text, because Lua would convert a number in place and upset Next.
                    if (BuiltinNative.Type(l, top - 1) == BuiltinNative.TString)
                    {
                        Name(BuiltinNative.ToSpan(l, top - 1));
                        Value(top, depth);
                    }
                    // Removes the value and leaves the key, from which Next continues.
                    BuiltinNative.Pop(l, 1);
                }
            }
            _writer.EndObject();
        }
        _path.RemoveAt(_path.Count - 1);
    }

    private void SortedMembers(int index, int depth)
    {
        IntPtr l = _l;
        var keys = new List<(byte[] Name, int Slot)>();
        // The keys stay reachable (in a scratch table) so that each can be looked up again.
        BuiltinNative.CreateTable(l, 8, 0);
        int scratch = BuiltinNative.GetTop(l);
        BuiltinNative.PushNil(l);
        while (BuiltinNative.Next(l, index) != 0)
        {
            // The value is dropped for now and fetched again in sorted order; the key stays for
            // Next.
            BuiltinNative.Pop(l, 1);
            if (BuiltinNative.Type(l, -1) != BuiltinNative.TString)
            {
                continue;
            }
            byte[] name = BuiltinNative.ToSpan(l, -1).ToArray();
            // The copy goes to the scratch table while the original remains on top to continue the
            // traversal.
            BuiltinNative.PushValue(l, -1);
            BuiltinNative.RawSetI(l, scratch, keys.Count + 1);
            keys.Add((name, keys.Count + 1));
        }
        // Orders by bytes, independent of culture: "B" comes before "a", and "a" before "ab".
        keys.Sort((a, b) => a.Name.AsSpan().SequenceCompareTo(b.Name));
        foreach ((byte[] name, int slot) in keys)
        {
            Name(name);
            BuiltinNative.RawGetI(l, scratch, slot);
            // Swaps the key on top for its value, so one Pop per member is enough.
            BuiltinNative.RawGet(l, index);
            Value(BuiltinNative.GetTop(l), depth);
            BuiltinNative.Pop(l, 1);
        }
        BuiltinNative.Pop(l, 1);
    }

    private void Name(ReadOnlySpan<byte> name)
    {
        if (!Utf8.IsValid(name))
        {
            throw new LuaBuiltinException("a table key is not valid UTF-8");
        }
        _writer.Name(name);
    }

    /// <summary>
    /// Reads the marker field from the table's metatable. No metatable, no such field or another
    /// text gives None, and then the content decides.
    /// </summary>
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

    private bool IsEmpty(int index)
    {
        BuiltinNative.PushNil(_l);
        // At the end of a table Next pops the key and pushes nothing, so the stack is already
        // balanced; otherwise a key and a value have to be removed.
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
