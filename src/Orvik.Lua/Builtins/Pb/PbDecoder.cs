using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>Decodes wire bytes straight into Lua tables, guided by the loaded field tables.</summary>
internal static class PbDecoder
{
    public const int MaxDepth = 100;

    /// <summary>Decodes <paramref name="data"/> into the table at absolute index <paramref name="table"/>.</summary>
    public static void Decode(IntPtr l, PbState state, PbType type, ReadOnlySpan<byte> data, int table)
    {
        var reader = new WireReader(data);
        int saved = state.PushNames(l);
        try
        {
            Message(l, state, type, ref reader, table, 0, 0);
        }
        catch (PbWireException e)
        {
            throw new LuaBuiltinException($"Failed to decode '{type.FullName}': {e.Message} at offset {e.Offset}.");
        }
        finally
        {
            state.PopNames(l, saved);
        }
    }

    private static void Message(IntPtr l, PbState state, PbType type, ref WireReader r, int t, int depth, int group)
    {
        if (depth > MaxDepth)
        {
            throw new PbWireException($"messages nested deeper than {MaxDepth} levels", r.Offset);
        }
        if (BuiltinNative.CheckStack(l, 8) == 0)
        {
            throw new PbWireException("out of Lua stack space", r.Offset);
        }
        while (!r.AtEnd)
        {
            uint tag = r.ReadTag();
            int number = (int)(tag >> 3);
            int wire = (int)(tag & 7);
            if (wire == WireReader.WireEndGroup)
            {
                if (number != group)
                {
                    throw new PbWireException("unexpected end of group", r.Offset);
                }
                FillDefaults(l, state, type, t);
                return;
            }
            PbField? f = type.FieldByNumber(number);
            if (f == null)
            {
                r.SkipField(tag);
                continue;
            }
            if (f.Repeated)
            {
                Repeated(l, state, f, ref r, t, depth, tag);
                continue;
            }
            if (wire != f.WireType)
            {
                r.SkipField(tag);
                continue;
            }
            if (f.OneofIndex >= 0)
            {
                SwitchOneof(l, state, f, t);
            }
            PbValues.PushName(l, state, f);
            if (f.IsMessage)
            {
                // A repeated occurrence of a singular message merges into the earlier one.
                BuiltinNative.PushValue(l, -1);
                if (BuiltinNative.RawGet(l, t) != BuiltinNative.TTable)
                {
                    BuiltinNative.Pop(l, 1);
                    NewMessageTable(l, state, f);
                }
                SubMessage(l, state, f, ref r, BuiltinNative.GetTop(l), depth);
            }
            else
            {
                Scalar(l, state, f, ref r);
            }
            BuiltinNative.RawSet(l, t);
        }
        if (group != 0)
        {
            throw new PbWireException("unterminated group", r.Offset);
        }
        FillDefaults(l, state, type, t);
    }

    private static void Repeated(IntPtr l, PbState state, PbField f, ref WireReader r, int t, int depth, uint tag)
    {
        int wire = (int)(tag & 7);
        if (f.IsMap(state))
        {
            if (wire != WireReader.WireLength)
            {
                r.SkipField(tag);
                return;
            }
            MapEntry(l, state, f, ref r, t, depth);
            return;
        }
        bool packed = wire == WireReader.WireLength && f.Packable;
        if (!packed && wire != f.WireType)
        {
            r.SkipField(tag);
            return;
        }
        PushContainer(l, state, f, t);
        int array = BuiltinNative.GetTop(l);
        long n = (long)BuiltinNative.RawLen(l, array);
        if (packed)
        {
            WireReader run = r.ReadSubReader();
            while (!run.AtEnd)
            {
                Scalar(l, state, f, ref run);
                BuiltinNative.RawSetI(l, array, ++n);
            }
        }
        else if (f.IsMessage)
        {
            NewMessageTable(l, state, f);
            SubMessage(l, state, f, ref r, BuiltinNative.GetTop(l), depth);
            BuiltinNative.RawSetI(l, array, n + 1);
        }
        else
        {
            Scalar(l, state, f, ref r);
            BuiltinNative.RawSetI(l, array, n + 1);
        }
        BuiltinNative.Pop(l, 1);
    }

    private static void MapEntry(IntPtr l, PbState state, PbField f, ref WireReader r, int t, int depth)
    {
        PbType entry = f.Message(state);
        PbField key = entry.FieldByNumber(1) ?? throw new PbWireException($"map entry '{entry.FullName}' has no key", r.Offset);
        PbField value = entry.FieldByNumber(2) ?? throw new PbWireException($"map entry '{entry.FullName}' has no value", r.Offset);
        WireReader sub = r.ReadSubReader();
        PushContainer(l, state, f, t);
        int map = BuiltinNative.GetTop(l);
        PbValues.PushDefault(l, state, key);
        BuiltinNative.PushNil(l);
        int keySlot = map + 1;
        int valueSlot = map + 2;
        while (!sub.AtEnd)
        {
            uint tag = sub.ReadTag();
            int number = (int)(tag >> 3);
            int wire = (int)(tag & 7);
            if (number == 1 && wire == key.WireType)
            {
                Scalar(l, state, key, ref sub);
                BuiltinNative.Copy(l, -1, keySlot);
                BuiltinNative.Pop(l, 1);
            }
            else if (number == 2 && wire == value.WireType)
            {
                if (value.IsMessage)
                {
                    if (BuiltinNative.Type(l, valueSlot) != BuiltinNative.TTable)
                    {
                        NewMessageTable(l, state, value);
                        BuiltinNative.Copy(l, -1, valueSlot);
                        BuiltinNative.Pop(l, 1);
                    }
                    SubMessage(l, state, value, ref sub, valueSlot, depth);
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
        if (BuiltinNative.Type(l, valueSlot) == BuiltinNative.TNil)
        {
            PbValues.PushDefault(l, state, value);
            BuiltinNative.Copy(l, -1, valueSlot);
            BuiltinNative.Pop(l, 1);
        }
        BuiltinNative.RawSet(l, map);
        BuiltinNative.Pop(l, 1);
    }

    private static void SubMessage(IntPtr l, PbState state, PbField f, ref WireReader r, int table, int depth)
    {
        PbType type = f.Message(state);
        if (f.Kind == FieldKind.Group)
        {
            Message(l, state, type, ref r, table, depth + 1, f.Number);
        }
        else
        {
            WireReader sub = r.ReadSubReader();
            Message(l, state, type, ref sub, table, depth + 1, 0);
        }
    }

    // Sized for the message's fields, so that filling it does not rehash.
    private static void NewMessageTable(IntPtr l, PbState state, PbField f) =>
        BuiltinNative.CreateTable(l, 0, Math.Min(f.Message(state).Fields.Length, 16));

    /// <summary>Pushes the field's array or map table, creating it in the message when absent.</summary>
    private static void PushContainer(IntPtr l, PbState state, PbField f, int t)
    {
        PbValues.PushName(l, state, f);
        if (BuiltinNative.RawGet(l, t) == BuiltinNative.TTable)
        {
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 4, 0);
        PbValues.PushName(l, state, f);
        BuiltinNative.PushValue(l, -2);
        BuiltinNative.RawSet(l, t);
    }

    // The oneof's name holds the name of the member last decoded; a new member clears the previous one.
    private static void SwitchOneof(IntPtr l, PbState state, PbField f, int t)
    {
        byte[] oneof = f.Owner.OneofNamesUtf8[f.OneofIndex];
        BuiltinNative.PushBytes(l, oneof);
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
        PbValues.PushName(l, state, f);
        BuiltinNative.RawSet(l, t);
    }

    private static void FillDefaults(IntPtr l, PbState state, PbType type, int t)
    {
        if (state.DefaultsMode == PbDefaultsMode.None && !state.DecodeDefaultArray)
        {
            return;
        }
        foreach (PbField f in type.Fields)
        {
            // Auto mode fills only fields without presence (proto3 singular scalars), whose absence means zero.
            bool wanted = f.Repeated
                ? state.DecodeDefaultArray
                : !f.IsMessage && f.OneofIndex < 0
                    && (state.DefaultsMode == PbDefaultsMode.Always || (state.DefaultsMode == PbDefaultsMode.Proto3Only && f.ImplicitPresence));
            if (!wanted)
            {
                continue;
            }
            PbValues.PushName(l, state, f);
            if (BuiltinNative.RawGet(l, t) != BuiltinNative.TNil)
            {
                BuiltinNative.Pop(l, 1);
                continue;
            }
            BuiltinNative.Pop(l, 1);
            PbValues.PushName(l, state, f);
            if (f.Repeated)
            {
                BuiltinNative.CreateTable(l, 0, 0);
            }
            else
            {
                PbValues.PushDefault(l, state, f);
            }
            BuiltinNative.RawSet(l, t);
        }
    }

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
