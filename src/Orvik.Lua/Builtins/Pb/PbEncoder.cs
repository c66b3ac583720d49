/*
 * Walks a Lua table by the fields of its schema type and writes protobuf bytes. Encode chooses a
 * buffer and EncodeTo pushes the names table; Message then runs the encode hook, reads the fields
 * by name and passes values to Field, Scalar or, for maps, to Map and its Entry, with nested
 * messages going back to Message one level deeper. Nested lengths are not known in advance, so
 * BeginLength opens a region that EndLength must close with the same mark. A value of the wrong
 * type or range ends the whole encode with a LuaBuiltinException that names the field.
 */
using System.Globalization;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Encodes a Lua table as wire bytes, fields in declaration order (field-number order with <c>encode_order</c>).
/// Stack indices are passed down, never kept in the state, so hooks and finalizers may encode meanwhile.
/// </summary>
internal static class PbEncoder
{
    /// <summary>Encodes the table at absolute index <paramref name="table"/>; the bytes live until the next encode.</summary>
    public static ReadOnlySpan<byte> Encode(IntPtr l, PbState state, PbType type, int table)
    {
        // A Lua finalizer or hook run inside this encode may encode too: it gets its own buffer.
        bool shared = !state.WriterBusy;
        // The shared writer is taken only when idle. With a second writer, a nested encode cannot
        // overwrite bytes of the outer one that is still being filled.
        WireWriter w = shared ? state.Writer : new WireWriter();
        // An earlier encode that failed can have left partial bytes in the shared writer.
        w.Reset();
        state.WriterBusy = true;
        try
        {
            EncodeTo(l, state, type, table, w);
        }
        finally
        {
            // A nested encode must leave the flag set, because the outer one still owns the shared
            // writer; clearing it here would let the next nested encode reset that buffer.
            if (shared)
            {
                state.WriterBusy = false;
            }
        }
        return w.Written;
    }

    /// <summary>Appends the encoding of the table at <paramref name="table"/> to <paramref name="w"/>.</summary>
    public static void EncodeTo(IntPtr l, PbState state, PbType type, int table, WireWriter w)
    {
        // The names table lands at top + 1, which is the index passed down. Restoring top
        // afterwards also drops hook results that a failed or finished Message left behind.
        int top = BuiltinNative.GetTop(l);
        PbState.PushNames(l);
        try
        {
            Message(l, state, top + 1, type, table, w, 0);
        }
        finally
        {
            BuiltinNative.SetTop(l, top);
        }
    }

    /// <summary>
    /// Encodes the table at t without a tag or length of its own, which are up to the caller. A
    /// value returned by the encode hook may remain on the stack afterwards, so callers restore the
    /// height themselves.
    /// </summary>
    private static void Message(IntPtr l, PbState state, int names, PbType type, int t, WireWriter w, int depth)
    {
        // The depth limit is also what stops a table that contains itself, since visited tables
        // are not tracked.
        if (depth > PbDecoder.MaxDepth)
        {
            throw new LuaBuiltinException(
                $"Failed to encode '{type.FullName}': messages nested deeper than {PbDecoder.MaxDepth} levels (does a table contain itself?).");
        }
        if (BuiltinNative.CheckStack(l, 8) == 0)
        {
            throw new LuaBuiltinException($"Failed to encode '{type.FullName}': out of Lua stack space.");
        }
        // The hook runs before a field is read, so its changes to the table count. CallHook
        // returns false for nil, and then the original table is encoded.
        if (state.EncodeHooks && type.EncodeHookRef != 0 && state.OwnsRefs(l)
            && PbDefaults.CallHook(l, type.EncodeHookRef, t, type.FullName))
        {
            // The hook's value is encoded instead; it stays on the stack for this message.
            int replaced = BuiltinNative.Type(l, -1);
            if (replaced != BuiltinNative.TTable)
            {
                throw new LuaBuiltinException($"Failed to encode '{type.FullName}': its encode hook returned a {BuiltinNative.TypeName(replaced)}.");
            }
            t = BuiltinNative.GetTop(l);
        }
        foreach (PbField f in state.EncodeOrder ? type.FieldsByNumber : type.Fields)
        {
            PbValues.PushName(l, names, f);
            // Raw access ignores metatables, so defaults supplied through __index are not written
            // out.
            int valueType = BuiltinNative.RawGet(l, t);
            int v = BuiltinNative.GetTop(l);
            if (valueType == BuiltinNative.TNil || (f.IsMessage && f.Message(state) == null))
            {
                // Absent, or of a message type that is not loaded: nothing to write.
                BuiltinNative.Pop(l, 1);
                continue;
            }
            if (f.Repeated)
            {
                if (valueType != BuiltinNative.TTable)
                {
                    throw Fail(f, $"expects a table, got a {BuiltinNative.TypeName(valueType)}");
                }
                if (f.IsMap(state))
                {
                    Map(l, state, names, f, v, w, depth);
                }
                else if (f.Packed)
                {
                    // Elements are taken from 1 to the raw length. The int32 values 0 and 5 give
                    // the payload 00 05: bare values carry no tags, and zeros are kept because
                    // dropping one would shift the rest.
                    long n = (long)BuiltinNative.RawLen(l, v);
                    w.Tag(f.Number, WireReader.WireLength);
                    int mark = w.BeginLength();
                    for (long i = 1; i <= n; i++)
                    {
                        BuiltinNative.RawGetI(l, v, i);
                        Scalar(l, state, f, BuiltinNative.GetTop(l), w, 0, false);
                        BuiltinNative.Pop(l, 1);
                    }
                    w.EndLength(mark);
                }
                else
                {
                    long n = (long)BuiltinNative.RawLen(l, v);
                    for (long i = 1; i <= n; i++)
                    {
                        BuiltinNative.RawGetI(l, v, i);
                        Field(l, state, names, f, BuiltinNative.GetTop(l), w, depth, false);
                        BuiltinNative.Pop(l, 1);
                    }
                }
            }
            else
            {
                // Only a field with implicit presence may leave out its zero value; elsewhere a
                // reader could not tell a zero that was set from an absent field.
                Field(l, state, names, f, v, w, depth, f.ImplicitPresence && !state.EncodeDefaultValues);
            }
            BuiltinNative.SetTop(l, v - 1);
        }
    }

    /// <summary>
    /// Writes a singular value or one element of an unpacked list. Message has already passed over
    /// fields whose message type is not loaded, so the look-up below is taken as non-null.
    /// </summary>
    private static void Field(IntPtr l, PbState state, int names, PbField f, int v, WireWriter w, int depth, bool skipZero)
    {
        if (!f.IsMessage)
        {
            Scalar(l, state, f, v, w, f.Number, skipZero);
            return;
        }
        int type = BuiltinNative.Type(l, v);
        if (type != BuiltinNative.TTable)
        {
            throw Fail(f, $"expects a table, got a {BuiltinNative.TypeName(type)}");
        }
        PbType message = f.Message(state)!;
        int top = BuiltinNative.GetTop(l);
        // A group is closed by an end tag with its own number; another message is preceded by its
        // byte length, which is settled once the body is written.
        if (f.Kind == FieldKind.Group)
        {
            w.Tag(f.Number, WireReader.WireStartGroup);
            Message(l, state, names, message, v, w, depth + 1);
            w.Tag(f.Number, WireReader.WireEndGroup);
        }
        else
        {
            w.Tag(f.Number, WireReader.WireLength);
            int mark = w.BeginLength();
            Message(l, state, names, message, v, w, depth + 1);
            w.EndLength(mark);
        }
        BuiltinNative.SetTop(l, top);
    }

    /// <summary>
    /// Writes the pairs in the order lua_next gives, which Lua leaves unspecified, so maps with
    /// equal content can yield different bytes.
    /// </summary>
    private static void Map(IntPtr l, PbState state, int names, PbField f, int v, WireWriter w, int depth)
    {
        PbType entry = f.Message(state)!;
        PbField key = entry.FieldByNumber(1)!;
        PbField value = entry.FieldByNumber(2)!;
        PbType? valueType = value.IsMessage ? value.Message(state) : null;
        // With the value type not loaded the map is left out whole, like a message field of such a
        // type.
        if (value.IsMessage && valueType == null)
        {
            return;
        }
        // lua_next raises when the table changes under it. Lua code can run inside the loop only through a nested
        // message (hooks, or a finalizer run by an allocation) or an enum hook: then the keys are copied first.
        if (valueType != null || (state.EncodeHooks && value.Kind == FieldKind.Enum))
        {
            BuiltinNative.CreateTable(l, 8, 0);
            int keys = BuiltinNative.GetTop(l);
            long n = 0;
            BuiltinNative.PushNil(l);
            while (BuiltinNative.Next(l, v) != 0)
            {
                // Drops the value and stores a copy of the key; the key itself must stay on top
                // for the following Next.
                BuiltinNative.Pop(l, 1);
                BuiltinNative.PushValue(l, -1);
                BuiltinNative.RawSetI(l, keys, ++n);
            }
            for (long i = 1; i <= n; i++)
            {
                BuiltinNative.RawGetI(l, keys, i);
                // The copy of the key is replaced by its current value, giving the key-value pair
                // that Entry expects.
                BuiltinNative.PushValue(l, -1);
                if (BuiltinNative.RawGet(l, v) == BuiltinNative.TNil)
                {
                    // Removed by a hook meanwhile.
                    BuiltinNative.Pop(l, 2);
                    continue;
                }
                Entry(l, state, names, f, key, value, valueType, w, depth);
                BuiltinNative.Pop(l, 2);
            }
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.PushNil(l);
        while (BuiltinNative.Next(l, v) != 0)
        {
            Entry(l, state, names, f, key, value, null, w, depth);
            // Pops the value only, since Next continues from the key.
            BuiltinNative.Pop(l, 1);
        }
    }

    // One map entry from the key and value on top of the stack; leaves both there.
    private static void Entry(IntPtr l, PbState state, int names, PbField f, PbField key, PbField value, PbType? valueType, WireWriter w, int depth)
    {
        int top = BuiltinNative.GetTop(l);
        w.Tag(f.Number, WireReader.WireLength);
        int mark = w.BeginLength();
        // Key and value are written even when zero or empty. For a map of string to int32, a = 0
        // gives the entry body 0A 01 61 10 00: tag 1, length 1, 'a', tag 2, value 0.
        Scalar(l, state, key, top - 1, w, 1, false);
        if (valueType != null)
        {
            int type = BuiltinNative.Type(l, top);
            if (type != BuiltinNative.TTable)
            {
                throw Fail(f, $"expects table values, got a {BuiltinNative.TypeName(type)}");
            }
            w.Tag(2, WireReader.WireLength);
            int inner = w.BeginLength();
            Message(l, state, names, valueType, top, w, depth + 1);
            w.EndLength(inner);
        }
        else
        {
            Scalar(l, state, value, top, w, 2, false);
        }
        w.EndLength(mark);
        // Removes a hook's table so that key and value are on top again, as the loops in Map pop
        // them by position.
        BuiltinNative.SetTop(l, top);
    }

    /// <summary>Writes one scalar; <paramref name="tagNumber"/> 0 writes the bare value (packed runs).</summary>
    private static void Scalar(IntPtr l, PbState state, PbField f, int v, WireWriter w, int tagNumber, bool skipZero)
    {
        // The kinds in this first switch check their own Lua type and return; the remaining ones
        // are integers, converted together after it.
        switch (f.Kind)
        {
            case FieldKind.Double:
            {
                double d = Number(l, f, v);
                if (skipZero && d == 0)
                {
                    return;
                }
                Tag(w, tagNumber, WireReader.WireFixed64);
                w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(d));
                return;
            }
            case FieldKind.Float:
            {
                float x = (float)Number(l, f, v);
                if (skipZero && x == 0)
                {
                    return;
                }
                Tag(w, tagNumber, WireReader.WireFixed32);
                w.Fixed32((uint)BitConverter.SingleToInt32Bits(x));
                return;
            }
            case FieldKind.Bool:
            {
                int type = BuiltinNative.Type(l, v);
                if (type != BuiltinNative.TBoolean)
                {
                    throw Fail(f, $"expects a boolean, got a {BuiltinNative.TypeName(type)}");
                }
                bool b = BuiltinNative.ToBoolean(l, v) != 0;
                if (skipZero && !b)
                {
                    return;
                }
                Tag(w, tagNumber, WireReader.WireVarint);
                w.Varint(b ? 1UL : 0UL);
                return;
            }
            case FieldKind.String:
            case FieldKind.Bytes:
            {
                int type = BuiltinNative.Type(l, v);
                if (type != BuiltinNative.TString)
                {
                    throw Fail(f, $"expects a string, got a {BuiltinNative.TypeName(type)}");
                }
                ReadOnlySpan<byte> bytes = BuiltinNative.ToSpan(l, v);
                if (skipZero && bytes.Length == 0)
                {
                    return;
                }
                Tag(w, tagNumber, WireReader.WireLength);
                w.LengthDelimited(bytes);
                return;
            }
            case FieldKind.Enum:
            {
                long n = EnumNumber(l, state, f, v);
                if (skipZero && n == 0)
                {
                    return;
                }
                Tag(w, tagNumber, WireReader.WireVarint);
                w.Varint((ulong)n);
                return;
            }
        }
        long value = Integer(l, f, v);
        if (skipZero && value == 0)
        {
            return;
        }
        switch (f.Kind)
        {
            case FieldKind.Int32:
                Tag(w, tagNumber, WireReader.WireVarint);
                // Goes through long so that a negative value is sign-extended: -1 becomes 64
                // one-bits and takes ten varint bytes, the protobuf form of a negative int32.
                w.Varint((ulong)(long)Int32Range(f, value));
                break;
            case FieldKind.Sint32:
            {
                int x = Int32Range(f, value);
                Tag(w, tagNumber, WireReader.WireVarint);
                // Zigzag keeps small negatives short: -1 gives -2 ^ -1 = 1, and -2 gives -4 ^ -1 =
                // 3. The uint cast prevents sign extension to 64 bits.
                w.Varint((uint)((x << 1) ^ (x >> 31)));
                break;
            }
            case FieldKind.Sfixed32:
                Tag(w, tagNumber, WireReader.WireFixed32);
                w.Fixed32((uint)Int32Range(f, value));
                break;
            case FieldKind.Uint32:
                Tag(w, tagNumber, WireReader.WireVarint);
                w.Varint(UInt32Range(f, value));
                break;
            case FieldKind.Fixed32:
                Tag(w, tagNumber, WireReader.WireFixed32);
                w.Fixed32(UInt32Range(f, value));
                break;
            case FieldKind.Int64:
            case FieldKind.Uint64:
                Tag(w, tagNumber, WireReader.WireVarint);
                // A uint64 above the signed maximum is held as a negative long; the cast writes
                // the same 64 bits, so -1 goes out as 18446744073709551615.
                w.Varint((ulong)value);
                break;
            case FieldKind.Sint64:
                Tag(w, tagNumber, WireReader.WireVarint);
                w.Varint((ulong)((value << 1) ^ (value >> 63)));
                break;
            case FieldKind.Fixed64:
            case FieldKind.Sfixed64:
                Tag(w, tagNumber, WireReader.WireFixed64);
                w.Fixed64((ulong)value);
                break;
            default:
                throw Fail(f, "has an unsupported type");
        }
    }

    private static void Tag(WireWriter w, int number, int wire)
    {
        if (number != 0)
        {
            w.Tag(number, wire);
        }
    }

    private static double Number(IntPtr l, PbField f, int v)
    {
        int type = BuiltinNative.Type(l, v);
        if (type != BuiltinNative.TNumber)
        {
            throw Fail(f, $"expects a number, got a {BuiltinNative.TypeName(type)}");
        }
        return BuiltinNative.ToNumber(l, v);
    }

    private static long Integer(IntPtr l, PbField f, int v) =>
        PbValues.TryInteger(l, v, out long value) is { } reason ? throw Fail(f, reason) : value;

    /// <summary>
    /// Refuses instead of truncating: 2147483648 fails here, where a plain cast would write
    /// -2147483648.
    /// </summary>
    private static int Int32Range(PbField f, long value) =>
        value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : throw Fail(f, $"value {value} is out of the 32-bit range");

    private static uint UInt32Range(PbField f, long value) =>
        value is >= 0 and <= uint.MaxValue
            ? (uint)value
            : throw Fail(f, $"value {value} is out of the unsigned 32-bit range");

    /// <summary>
    /// Turns the value at v into an enum number. A non-nil hook result takes the place of the
    /// value; a string is first tried as an enum name, and what remains goes through Integer and
    /// the int32 range check. With the enum not loaded, names cannot be resolved but numbers still
    /// work.
    /// </summary>
    private static long EnumNumber(IntPtr l, PbState state, PbField f, int v)
    {
        PbEnum? e = f.Enum(state);
        int top = BuiltinNative.GetTop(l);
        if (e != null && state.EncodeHooks && e.EncodeHookRef != 0 && state.OwnsRefs(l)
            && PbDefaults.CallHook(l, e.EncodeHookRef, v, e.FullName))
        {
            v = BuiltinNative.GetTop(l);
        }
        try
        {
            if (BuiltinNative.Type(l, v) == BuiltinNative.TString && e != null && e.TryGetNumber(BuiltinNative.ToSpan(l, v), out int number))
            {
                return number;
            }
            // Text that is neither a name nor an integer gets its own message here, while '7' goes
            // on to Integer below.
            if (BuiltinNative.Type(l, v) == BuiltinNative.TString && !PbValues.TryParseInteger(BuiltinNative.ToText(l, v), out _))
            {
                throw Fail(f, $"has no enum value '{BuiltinNative.ToText(l, v)}'{(e == null ? $" (enum '{f.TypeName}' is not loaded)" : "")}");
            }
            return Int32Range(f, Integer(l, f, v));
        }
        finally
        {
            // Drops the hook's result, which v may point at, only after the number has been taken
            // from it.
            BuiltinNative.SetTop(l, top);
        }
    }

    private static LuaBuiltinException Fail(PbField f, string reason) =>
        new($"Failed to encode '{f.Owner.FullName}': field '{f.Name}' {reason}.");
}
