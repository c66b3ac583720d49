/*
 * Turns protobuf wire bytes into Lua tables in one pass. Decode pushes the names table and enters
 * Message, which reads tags in a loop and hands values to Scalar, SubMessage or Repeated (with
 * MapEntry for maps); sub-messages come back into Message one level deeper. When a message ends,
 * Finish adds defaults, sets the metatable and runs the decode hook, which may replace the table
 * in its stack slot, so callers store whatever that slot holds afterwards. Malformed input raises
 * PbWireException, which Decode rewrites as a LuaBuiltinException with the type name and offset.
 */
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Decodes wire bytes straight into Lua tables, guided by the loaded field tables. Every stack index it uses is
/// its own call's (passed down, never kept in the state), so a finalizer or hook that decodes meanwhile is safe.
/// </summary>
internal static class PbDecoder
{
    /// <summary>
    /// The outermost message has depth 0, so 100 nested levels pass and the next is refused.
    /// PbEncoder uses the same limit, and Finish passes MaxDepth + 1 as the mark of a default
    /// sub-message.
    /// </summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Decodes <paramref name="data"/> into the table at absolute index <paramref name="table"/>;
    /// <paramref name="fresh"/> says the table is new, so absent fields need no look-up. A decode hook may put
    /// another value in that slot.
    /// </summary>
    public static void Decode(IntPtr l, PbState state, PbType type, ReadOnlySpan<byte> data, int table, bool fresh)
    {
        var reader = new WireReader(data);
        PbState.PushNames(l);
        int names = BuiltinNative.GetTop(l);
        try
        {
            Message(l, state, names, type, ref reader, table, 0, 0, fresh);
        }
        catch (PbWireException e)
        {
            throw new LuaBuiltinException($"Failed to decode '{type.FullName}': {e.Message} at offset {e.Offset}.");
        }
        finally
        {
            // Runs on failure too: drops the names table and whatever an interrupted Message left
            // above it, so the caller gets its stack height back.
            BuiltinNative.SetTop(l, names - 1);
        }
    }

    /// <summary>
    /// Reads fields until the reader ends or, inside a group, until the matching end tag. The group
    /// argument is the field number of the open group, or 0 for a message bounded by its length.
    /// Both t and names are absolute indices, so they stay valid while values are pushed above
    /// them.
    /// </summary>
    private static void Message(IntPtr l, PbState state, int names, PbType type, ref WireReader r, int t, int depth, int group, bool fresh)
    {
        if (depth > MaxDepth)
        {
            throw new PbWireException($"messages nested deeper than {MaxDepth} levels", r.Offset);
        }
        // Asked again at each level, because a parent's name, container and half-built table stay
        // on the stack while its child decodes.
        if (BuiltinNative.CheckStack(l, 8) == 0)
        {
            throw new PbWireException("out of Lua stack space", r.Offset);
        }
        // Fields seen, by declaration index (the first 64), so defaults go only where nothing was decoded.
        ulong seen = 0;
        while (!r.AtEnd)
        {
            int at = r.Offset;
            uint tag = r.ReadTag();
            int number = (int)(tag >> 3);
            int wire = (int)(tag & 7);
            if (wire == WireReader.WireEndGroup)
            {
                if (number != group)
                {
                    throw new PbWireException("unexpected end of group", at);
                }
                Finish(l, state, names, type, t, depth, seen, fresh);
                return;
            }
            PbField? f = type.FieldByNumber(number);
            if (f == null)
            {
                r.SkipField(tag);
                continue;
            }
            // A field with declaration index 64 or more leaves no bit; Finish looks such fields up
            // in the table instead. The guard matters because C# takes the shift count modulo 64,
            // so index 64 would otherwise set bit 0.
            seen |= f.Index < 64 ? 1UL << f.Index : 0;
            if (f.Repeated)
            {
                Repeated(l, state, names, f, ref r, t, depth, tag, at);
                continue;
            }
            if (wire != f.WireType)
            {
                throw Mismatch(f, wire, at);
            }
            if (f.IsMessage)
            {
                PbType? sub = f.Message(state);
                if (sub == null)
                {
                    // A message type that is not loaded is skipped like an unknown field.
                    r.SkipField(tag);
                    continue;
                }
                if (f.OneofIndex >= 0)
                {
                    SwitchOneof(l, names, f, t);
                }
                PbValues.PushName(l, names, f);
                // A repeated occurrence of a singular message merges into the earlier one.
                BuiltinNative.PushValue(l, -1);
                // RawGet consumes the copied name and leaves the original beneath the result,
                // ready as the key for the RawSet that ends the loop body.
                bool merge = BuiltinNative.RawGet(l, t) == BuiltinNative.TTable;
                if (!merge)
                {
                    BuiltinNative.Pop(l, 1);
                    NewMessageTable(l, sub);
                }
                // A decode hook may swap the value in this top slot; the RawSet below then stores
                // the replacement.
                SubMessage(l, state, names, f, sub, ref r, BuiltinNative.GetTop(l), depth, !merge);
            }
            else
            {
                if (f.OneofIndex >= 0)
                {
                    SwitchOneof(l, names, f, t);
                }
                PbValues.PushName(l, names, f);
                Scalar(l, state, f, ref r);
            }
            BuiltinNative.RawSet(l, t);
        }
        if (group != 0)
        {
            throw new PbWireException("unterminated group", r.Offset);
        }
        Finish(l, state, names, type, t, depth, seen, fresh);
    }

    private static PbWireException Mismatch(PbField f, int wire, int at) =>
        new($"type mismatch for field '{f.Name}': wire type {wire} where {PbField.KindName(f.Kind)} needs {f.WireType}", at);

    /// <summary>
    /// Handles one occurrence of a repeated field. Elements may be spread over several tags, so the
    /// array is fetched or created and new elements go after its current length; an array already
    /// present in the caller's table grows the same way.
    /// </summary>
    private static void Repeated(IntPtr l, PbState state, int names, PbField f, ref WireReader r, int t, int depth, uint tag, int at)
    {
        int wire = (int)(tag & 7);
        PbType? sub = null;
        if (f.IsMessage && (sub = f.Message(state)) == null)
        {
            r.SkipField(tag);
            return;
        }
        if (sub is { IsMapEntry: true } && f.Kind == FieldKind.Message)
        {
            if (wire != WireReader.WireLength)
            {
                throw Mismatch(f, wire, at);
            }
            MapEntry(l, state, names, f, sub, ref r, t, depth);
            return;
        }
        // Both forms are accepted whatever the schema declares: a length-delimited run of a
        // packable kind, or a single element with the kind's own wire type.
        bool packed = wire == WireReader.WireLength && f.Packable;
        if (!packed && wire != f.WireType)
        {
            throw Mismatch(f, wire, at);
        }
        PushContainer(l, state, names, f, t, state.ArrayMetaRef);
        int array = BuiltinNative.GetTop(l);
        long n = (long)BuiltinNative.RawLen(l, array);
        if (packed)
        {
            // The sub-reader bounds the run to its own bytes. Payload 01 02 03 of an int32 field
            // appends 1, 2 and 3; an empty run still leaves an empty array in the message.
            WireReader run = r.ReadSubReader();
            while (!run.AtEnd)
            {
                Scalar(l, state, f, ref run);
                BuiltinNative.RawSetI(l, array, ++n);
            }
        }
        else if (sub != null)
        {
            NewMessageTable(l, sub);
            SubMessage(l, state, names, f, sub, ref r, BuiltinNative.GetTop(l), depth, true);
            BuiltinNative.RawSetI(l, array, n + 1);
        }
        else
        {
            Scalar(l, state, f, ref r);
            BuiltinNative.RawSetI(l, array, n + 1);
        }
        BuiltinNative.Pop(l, 1);
    }

    /// <summary>
    /// Decodes one key-value entry. The stack holds map, key and value at map, map + 1 and map + 2;
    /// key and value are overwritten in place as they arrive, so they may come in either order and
    /// the last scalar wins. The final RawSet takes both from there, and an entry whose key was
    /// seen before replaces the earlier one.
    /// </summary>
    private static void MapEntry(IntPtr l, PbState state, int names, PbField f, PbType entry, ref WireReader r, int t, int depth)
    {
        // The schema check guarantees both fields.
        PbField key = entry.FieldByNumber(1)!;
        PbField value = entry.FieldByNumber(2)!;
        WireReader sub = r.ReadSubReader();
        int entryAt = sub.Offset;
        PushContainer(l, state, names, f, t, state.MapMetaRef);
        int map = BuiltinNative.GetTop(l);
        // The key starts at its default and the value at nil: nil marks a value that was not
        // decoded, which is handled after the loop.
        PbValues.PushDefault(l, state, key);
        BuiltinNative.PushNil(l);
        int keySlot = map + 1;
        int valueSlot = map + 2;
        while (!sub.AtEnd)
        {
            int at = sub.Offset;
            uint tag = sub.ReadTag();
            int number = (int)(tag >> 3);
            int wire = (int)(tag & 7);
            if (number == 1)
            {
                if (wire != key.WireType)
                {
                    throw Mismatch(key, wire, at);
                }
                Scalar(l, state, key, ref sub);
                BuiltinNative.Copy(l, -1, keySlot);
                BuiltinNative.Pop(l, 1);
            }
            else if (number == 2)
            {
                if (wire != value.WireType)
                {
                    throw Mismatch(value, wire, at);
                }
                if (value.IsMessage)
                {
                    if (value.Message(state) is not { } valueType)
                    {
                        sub.SkipField(tag);
                        continue;
                    }
                    bool fresh = BuiltinNative.Type(l, valueSlot) != BuiltinNative.TTable;
                    if (fresh)
                    {
                        NewMessageTable(l, valueType);
                        BuiltinNative.Copy(l, -1, valueSlot);
                        BuiltinNative.Pop(l, 1);
                    }
                    SubMessage(l, state, names, value, valueType, ref sub, valueSlot, depth, fresh);
                }
                else
                {
                    Scalar(l, state, value, ref sub);
                    BuiltinNative.Copy(l, -1, valueSlot);
                    BuiltinNative.Pop(l, 1);
                }
            }
            else
            {
                sub.SkipField(tag);
            }
        }
        // Lua refuses a NaN table key by raising an error, which must never happen under this frame.
        if (key.Kind is FieldKind.Double or FieldKind.Float && double.IsNaN(BuiltinNative.ToNumber(l, keySlot)))
        {
            throw new PbWireException($"map '{f.Name}' has a NaN key", entryAt);
        }
        if (BuiltinNative.Type(l, valueSlot) == BuiltinNative.TNil)
        {
            if (value.IsMessage)
            {
                PbType? valueType = value.Message(state);
                if (valueType == null)
                {
                    // Drops map, key and value, so the entry is left out; the map table itself was
                    // already stored in the message.
                    BuiltinNative.SetTop(l, map - 1);
                    return;
                }
                NewMessageTable(l, valueType);
                BuiltinNative.Copy(l, -1, valueSlot);
                BuiltinNative.Pop(l, 1);
                var empty = new WireReader([]);
                // Decoding zero bytes runs Finish on the new table, so an omitted value gets the
                // same defaults, metatable and hook as an encoded one.
                Message(l, state, names, valueType, ref empty, valueSlot, depth + 1, 0, true);
            }
            else
            {
                PbValues.PushDefault(l, state, value);
                BuiltinNative.Copy(l, -1, valueSlot);
                BuiltinNative.Pop(l, 1);
            }
        }
        BuiltinNative.RawSet(l, map);
        BuiltinNative.Pop(l, 1);
    }

    /// <summary>
    /// A group has no length prefix: its fields continue in the parent's reader, passed by ref so
    /// that the position moves on, and its end tag closes it. Other messages get a reader limited
    /// to their own bytes.
    /// </summary>
    private static void SubMessage(IntPtr l, PbState state, int names, PbField f, PbType type, ref WireReader r, int table, int depth, bool fresh)
    {
        if (f.Kind == FieldKind.Group)
        {
            Message(l, state, names, type, ref r, table, depth + 1, f.Number, fresh);
        }
        else
        {
            WireReader sub = r.ReadSubReader();
            Message(l, state, names, type, ref sub, table, depth + 1, 0, fresh);
        }
    }

    // Sized for the message's fields, so that filling it does not rehash.
    private static void NewMessageTable(IntPtr l, PbType type) =>
        BuiltinNative.CreateTable(l, 0, Math.Min(type.Fields.Length, 16));

    /// <summary>Pushes the field's array or map table, creating it in the message when absent.</summary>
    private static void PushContainer(IntPtr l, PbState state, int names, PbField f, int t, int metaRef)
    {
        PbValues.PushName(l, names, f);
        // On a hit the table is left on top for the caller. A value of another type is treated as
        // absent and replaced.
        if (BuiltinNative.RawGet(l, t) == BuiltinNative.TTable)
        {
            return;
        }
        BuiltinNative.Pop(l, 1);
        NewContainer(l, state, metaRef);
        PbValues.PushName(l, names, f);
        // The copy is consumed by RawSet, which stores the table in the message at once, and the
        // original remains on top for the caller.
        BuiltinNative.PushValue(l, -2);
        BuiltinNative.RawSet(l, t);
    }

    // A new array or map table, with the metatable set by pb.defaults("*array") or ("*map").
    private static void NewContainer(IntPtr l, PbState state, int metaRef)
    {
        BuiltinNative.CreateTable(l, metaRef == 0 ? 4 : 0, 0);
        // Registry references are valid only in the Lua state that owns them, so a table built in
        // another one gets no metatable.
        if (metaRef != 0 && state.OwnsRefs(l))
        {
            BuiltinNative.RawGetI(l, BuiltinNative.RegistryIndex, metaRef);
            BuiltinNative.SetMetatable(l, -2);
        }
    }

    // The oneof's name holds the name of the member last decoded; a new member clears the previous one.
    private static void SwitchOneof(IntPtr l, int names, PbField f, int t)
    {
        byte[] oneof = f.Owner.OneofNamesUtf8[f.OneofIndex];
        BuiltinNative.PushBytes(l, oneof);
        // For a oneof 'kind' that holds 'a' when 'b' arrives, the old name 'a' left on top serves
        // as the key set to nil; after that kind becomes 'b'. The same member again clears
        // nothing, so that a repeated message can still merge.
        if (BuiltinNative.RawGet(l, t) == BuiltinNative.TString && !BuiltinNative.ToSpan(l, -1).SequenceEqual(f.NameUtf8))
        {
            BuiltinNative.PushNil(l);
            BuiltinNative.RawSet(l, t);
        }
        else
        {
            BuiltinNative.Pop(l, 1);
        }
        BuiltinNative.PushBytes(l, oneof);
        PbValues.PushName(l, names, f);
        BuiltinNative.RawSet(l, t);
    }

    /// <summary>Gives absent fields their defaults as the options ask, then runs the type's decode hook.</summary>
    private static void Finish(IntPtr l, PbState state, int names, PbType type, int t, int depth, ulong seen, bool fresh)
    {
        bool scalars = state.DefaultsMode == PbDefaultsMode.Always || (state.DefaultsMode == PbDefaultsMode.Proto3Only && type.IsProto3);
        bool arrays = scalars || state.DecodeDefaultArray;
        // Default sub-messages go one level deep, so that a type containing itself stays finite.
        bool messages = state.DecodeDefaultMessage && depth <= MaxDepth;
        ulong mask = type.DefaultableMask;
        // On a new table the loop is skipped when the fields in the mask were all seen: mask 5
        // with seen 7 gives 7 & 5 = 5. A mask of all ones does not take this shortcut, as seen
        // covers just the first 64 fields.
        if ((scalars || arrays || messages) && !(fresh && (seen & mask) == mask && mask != ulong.MaxValue))
        {
            foreach (PbField f in type.Fields)
            {
                // Message members of a oneof get no default, since filling one in would look like
                // a choice that the data did not make.
                bool wanted = f.Repeated ? arrays : f.IsMessage ? messages && f.OneofIndex < 0 : scalars && f.HasDefault;
                if (!wanted || (fresh && f.Index < 64 && (seen & (1UL << f.Index)) != 0))
                {
                    continue;
                }
                // The seen bits cannot answer here: the table may hold values from before the
                // decode, or the field has no bit.
                if (!fresh || f.Index >= 64)
                {
                    PbValues.PushName(l, names, f);
                    bool present = BuiltinNative.RawGet(l, t) != BuiltinNative.TNil;
                    BuiltinNative.Pop(l, 1);
                    if (present)
                    {
                        continue;
                    }
                }
                if (f.IsMessage && !f.Repeated)
                {
                    if (f.Message(state) is not { } sub)
                    {
                        continue;
                    }
                    PbValues.PushName(l, names, f);
                    NewMessageTable(l, sub);
                    // The depth above MaxDepth turns messages off in the nested call, and seen 0
                    // with fresh true makes the fields count as absent. The nested call may also
                    // run the sub-type's hook on this top slot.
                    Finish(l, state, names, sub, BuiltinNative.GetTop(l), MaxDepth + 1, 0, true);
                    BuiltinNative.RawSet(l, t);
                    continue;
                }
                PbValues.PushName(l, names, f);
                if (f.Repeated)
                {
                    NewContainer(l, state, f.IsMap(state) ? state.MapMetaRef : state.ArrayMetaRef);
                }
                else
                {
                    PbValues.PushDefault(l, state, f);
                }
                BuiltinNative.RawSet(l, t);
            }
        }
        if (state.DefaultsMode == PbDefaultsMode.Metatable && state.OwnsRefs(l))
        {
            PbDefaults.Push(l, state, type, true);
            BuiltinNative.SetMetatable(l, t);
        }
        // The hook runs last, so it sees the defaults and the metatable. A non-nil result is
        // copied into the table's slot, from which the caller takes it.
        if (state.DecodeHooks && type.DecodeHookRef != 0 && state.OwnsRefs(l))
        {
            if (PbDefaults.CallHook(l, type.DecodeHookRef, t, type.FullName))
            {
                BuiltinNative.Copy(l, -1, t);
                BuiltinNative.Pop(l, 1);
            }
        }
    }

    /// <summary>
    /// Leaves one value on the stack, which the callers store or copy into place. Varints are read
    /// as 64 bits and cut to the kind's width: an int32 -1 arrives as ten bytes holding 64
    /// one-bits, and the int cast gives -1.
    /// </summary>
    private static void Scalar(IntPtr l, PbState state, PbField f, ref WireReader r)
    {
        switch (f.Kind)
        {
            case FieldKind.Double:
                BuiltinNative.PushNumber(l, BitConverter.Int64BitsToDouble((long)r.ReadFixed64()));
                break;
            case FieldKind.Float:
                BuiltinNative.PushNumber(l, BitConverter.Int32BitsToSingle((int)r.ReadFixed32()));
                break;
            case FieldKind.Int64:
                PbValues.PushInt64(l, state, (long)r.ReadVarint(), false);
                break;
            case FieldKind.Uint64:
                PbValues.PushInt64(l, state, (long)r.ReadVarint(), true);
                break;
            case FieldKind.Sint64:
                // Zigzag puts the sign in the lowest bit: 3 gives 1 ^ -1 = -2, and 4 gives 2 ^ 0 =
                // 2.
                ulong z = r.ReadVarint();
                PbValues.PushInt64(l, state, (long)(z >> 1) ^ -(long)(z & 1), false);
                break;
            case FieldKind.Fixed64:
                PbValues.PushInt64(l, state, (long)r.ReadFixed64(), true);
                break;
            case FieldKind.Sfixed64:
                PbValues.PushInt64(l, state, (long)r.ReadFixed64(), false);
                break;
            case FieldKind.Int32:
                BuiltinNative.PushInteger(l, (int)r.ReadVarint());
                break;
            case FieldKind.Uint32:
                BuiltinNative.PushInteger(l, (uint)r.ReadVarint());
                break;
            case FieldKind.Sint32:
                uint zz = (uint)r.ReadVarint();
                BuiltinNative.PushInteger(l, (int)(zz >> 1) ^ -(int)(zz & 1));
                break;
            case FieldKind.Fixed32:
                BuiltinNative.PushInteger(l, r.ReadFixed32());
                break;
            case FieldKind.Sfixed32:
                BuiltinNative.PushInteger(l, (int)r.ReadFixed32());
                break;
            case FieldKind.Bool:
                BuiltinNative.PushBoolean(l, r.ReadVarint() != 0 ? 1 : 0);
                break;
            case FieldKind.Enum:
                PbValues.PushEnum(l, state, f, (int)r.ReadVarint());
                break;
            case FieldKind.String:
            case FieldKind.Bytes:
                BuiltinNative.PushBytes(l, r.ReadLengthDelimited());
                break;
            default:
                throw new PbWireException($"field '{f.Name}' has no scalar value", r.Offset);
        }
    }
}
