/*
 * Exposes protobuf schemas and messages to Lua as a table of functions. OpenModule fills the
 * table, then runs a small Lua chunk that adds the two iterators. Handlers that need types take
 * the current PbState from PbState.Of, find the message or enum by name, and leave their results
 * on the Lua stack, returning how many there are. Encoding and decoding are passed to PbEncoder
 * and PbDecoder; this class checks arguments and keeps the stack in order around them. Hooks,
 * default tables and metatables are kept as Lua registry references, with 0 for none, and are
 * replaced through SwapRef.
 */
using System.Text;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>The <c>pb</c> module: descriptor loading, encode, decode and type queries.</summary>
internal static class PbModule
{
    /// <summary>
    /// These fields hold the delegates for the life of the process, because Lua's pointer to a
    /// function does not keep the managed delegate alive.
    /// </summary>
    private static readonly LuaFunction s_load = BuiltinHost.Guard(Load);
    private static readonly LuaFunction s_encode = BuiltinHost.Guard(Encode);
    private static readonly LuaFunction s_decode = BuiltinHost.Guard(Decode);
    private static readonly LuaFunction s_clear = BuiltinHost.Guard(Clear);
    private static readonly LuaFunction s_type = BuiltinHost.Guard(TypeInfo);
    private static readonly LuaFunction s_field = BuiltinHost.Guard(FieldInfo);
    private static readonly LuaFunction s_enum = BuiltinHost.Guard(EnumValue);
    private static readonly LuaFunction s_defaults = BuiltinHost.Guard(Defaults);
    private static readonly LuaFunction s_option = BuiltinHost.Guard(Option);
    private static readonly LuaFunction s_toHex = BuiltinHost.Guard(ToHex);
    private static readonly LuaFunction s_fromHex = BuiltinHost.Guard(FromHex);
    /// <summary>
    /// This and the field-name lister are not set on the module table. They reach Lua only as
    /// arguments of the iterator chunk, so scripts see pb.types and pb.fields instead.
    /// </summary>
    private static readonly LuaFunction s_typeNames = BuiltinHost.Guard(TypeNames);
    private static readonly LuaFunction s_fieldNames = BuiltinHost.Guard(FieldNames);
    private static readonly LuaFunction s_loadFile = BuiltinHost.Guard(LoadFile);
    private static readonly LuaFunction s_pack = BuiltinHost.Guard(Pack);
    private static readonly LuaFunction s_unpack = BuiltinHost.Guard(Unpack);
    private static readonly LuaFunction s_typeFormat = BuiltinHost.Guard(TypeFormat);
    private static readonly LuaFunction s_hook = BuiltinHost.Guard(DecodeHook);
    private static readonly LuaFunction s_encodeHook = BuiltinHost.Guard(EncodeHook);
    private static readonly LuaFunction s_state = BuiltinHost.Guard(State);

    // The iterators are small Lua closures over name snapshots, so that loading or clearing types while
    // iterating is safe.
    private const string IteratorChunk =
        "local pb, typenames, fieldnames = ...\n" +
        "local type, field = pb.type, pb.field\n" +
        "function pb.types()\n" +
        "  local names, i = typenames(), 0\n" +
        "  return function() i = i + 1; local n = names[i]; if n then return type(n) end end\n" +
        "end\n" +
        "function pb.fields(t)\n" +
        "  local names, i = fieldnames(t) or {}, 0\n" +
        "  return function() i = i + 1; local n = names[i]; if n then return field(t, n) end end\n" +
        "end\n";

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        PbState.Of(l);
        // The size is only an allocation hint: 18 functions are set here and the chunk adds two
        // more.
        BuiltinNative.CreateTable(l, 0, 24);
        BuiltinHost.SetFunction(l, "load", s_load);
        BuiltinHost.SetFunction(l, "loadfile", s_loadFile);
        BuiltinHost.SetFunction(l, "pack", s_pack);
        BuiltinHost.SetFunction(l, "unpack", s_unpack);
        BuiltinHost.SetFunction(l, "typefmt", s_typeFormat);
        BuiltinHost.SetFunction(l, "hook", s_hook);
        BuiltinHost.SetFunction(l, "encode_hook", s_encodeHook);
        BuiltinHost.SetFunction(l, "state", s_state);
        BuiltinHost.SetFunction(l, "encode", s_encode);
        BuiltinHost.SetFunction(l, "decode", s_decode);
        BuiltinHost.SetFunction(l, "clear", s_clear);
        BuiltinHost.SetFunction(l, "type", s_type);
        BuiltinHost.SetFunction(l, "field", s_field);
        BuiltinHost.SetFunction(l, "enum", s_enum);
        BuiltinHost.SetFunction(l, "defaults", s_defaults);
        BuiltinHost.SetFunction(l, "option", s_option);
        BuiltinHost.SetFunction(l, "tohex", s_toHex);
        BuiltinHost.SetFunction(l, "fromhex", s_fromHex);
        var lua = KeraLua.Lua.FromIntPtr(l);
        // Runs after the functions above are set, because the chunk copies pb.type and pb.field
        // into locals as it starts. The "=" makes Lua show the chunk name in messages as plain
        // "pb".
        if (lua.LoadString(IteratorChunk, "=pb") != LuaStatus.OK)
        {
            throw new LuaBuiltinException("Failed to open 'pb': " + lua.ToString(-1));
        }
        // The compiled chunk is on top and the module table just below it, so -2 copies the table
        // as the chunk's first argument. The call removes the chunk and its three arguments, which
        // leaves the original table on top as the result.
        BuiltinNative.PushValue(l, -2);
        BuiltinHost.PushFunction(l, s_typeNames);
        BuiltinHost.PushFunction(l, s_fieldNames);
        // Protected: an error (out of memory) must not unwind through this host frame.
        if (lua.PCall(3, 0, 0) != LuaStatus.OK)
        {
            throw new LuaBuiltinException("Failed to open 'pb': " + lua.ToString(-1));
        }
        return 1;
    }

    /// <summary>The message type named by the string argument at <paramref name="index"/>.</summary>
    public static PbType TypeArgument(IntPtr l, PbState state, int index, string operation)
    {
        // The type is tested strictly, so a number is refused and not converted to a string.
        if (BuiltinNative.Type(l, index) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException($"Failed to {operation}: argument {index} must be a type name.");
        }
        ReadOnlySpan<byte> name = BuiltinNative.ToSpan(l, index);
        return state.FindType(name)
            ?? throw new LuaBuiltinException($"Failed to {operation} '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
    }

    /// <summary>
    /// Decodes into the table argument at <paramref name="tableIndex"/> (a new table if absent); leaves the result
    /// on top (the table, or what a decode hook put in its place).
    /// </summary>
    public static int DecodeInto(IntPtr l, PbState state, PbType type, ReadOnlySpan<byte> data, int tableIndex)
    {
        // An absent argument and an explicit nil both mean a new table. A given table is decoded
        // into as it stands, and the fresh flag tells the decoder which case it has.
        int tableType = BuiltinNative.Type(l, tableIndex);
        bool fresh = tableType is BuiltinNative.TNil or BuiltinNative.TNone;
        if (tableType == BuiltinNative.TTable)
        {
            BuiltinNative.PushValue(l, tableIndex);
        }
        else if (fresh)
        {
            BuiltinNative.CreateTable(l, 0, type.Fields.Length);
        }
        else
        {
            throw new LuaBuiltinException($"Failed to decode '{type.FullName}': argument {tableIndex} must be a table.");
        }
        // An absolute index, so it stays right while the decoder pushes values. A decode hook may
        // replace the value in this slot, and cutting the stack back to it makes whatever is there
        // the single result.
        int slot = BuiltinNative.GetTop(l);
        PbDecoder.Decode(l, state, type, data, slot, fresh);
        BuiltinNative.SetTop(l, slot);
        return 1;
    }

    /// <summary>
    /// The bytes of a data argument: a string, a <c>pb.slice</c> (its unread bytes in the current view), a
    /// <c>pb.buffer</c> (its contents), or nil (no bytes). Pushes one value that keeps the bytes alive for the call.
    /// </summary>
    public static ReadOnlySpan<byte> DataArgument(IntPtr l, int index, string operation, PbType type)
    {
        int kind = BuiltinNative.Type(l, index);
        if (kind == BuiltinNative.TString)
        {
            // The copy keeps the string referenced while the span points into Lua's own memory;
            // the span must not outlive the call.
            BuiltinNative.PushValue(l, index);
            return BuiltinNative.ToSpan(l, index);
        }
        if (kind is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            // Pushes nil even though there is nothing to keep alive, so that the promise of one
            // pushed value holds here too. The empty span then decodes as a message with no fields
            // on the wire.
            BuiltinNative.PushNil(l);
            return default;
        }
        // Nothing is pushed in this branch, so the value that keeps the slice's bytes alive has to
        // come from TryView.
        if (PbSliceModule.TryView(l, index, out ReadOnlySpan<byte> view))
        {
            return view;
        }
        if (PbBufferModule.TryBuffer(l, index) is { } buffer)
        {
            BuiltinNative.PushValue(l, index);
            return buffer.Written;
        }
        throw new LuaBuiltinException($"Failed to {operation} '{type.FullName}': argument {index} must be a string, a slice or a buffer, got a {BuiltinNative.TypeName(kind)}.");
    }

    private static int Load(IntPtr l)
    {
        PbState state = PbState.Of(l);
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to load descriptor set: argument 1 must be a string of bytes.");
        }
        return LoadBytes(l, state, BuiltinNative.ToSpan(l, 1));
    }

    /// <summary>Loads a schema: pushes true and its length, or false, the byte offset where it is wrong, and why.</summary>
    public static int LoadBytes(IntPtr l, PbState state, ReadOnlySpan<byte> bytes)
    {
        // Only a schema error becomes return values, so a script can test the first result. Other
        // exceptions leave this method. A good set of 120 bytes returns true and 120; one that is
        // wrong at byte 17 returns false, 17 and the message.
        try
        {
            state.Load(bytes);
        }
        catch (PbSchemaException e)
        {
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushInteger(l, e.Offset);
            BuiltinNative.PushText(l, $"Failed to load descriptor set: {e.Message} at offset {e.Offset}.");
            return 3;
        }
        BuiltinNative.PushBoolean(l, 1);
        BuiltinNative.PushInteger(l, bytes.Length);
        return 2;
    }

    private static int LoadFile(IntPtr l)
    {
        PbState state = PbState.Of(l);
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to load descriptor file: argument 1 must be a file name.");
        }
        string path = BuiltinNative.ToText(l, 1)!;
        byte[]? bytes = PbIoModule.ReadFile(path, out string? error);
        if (bytes == null)
        {
            // Has the same three-value shape as a schema error, so callers handle both alike. The
            // offset is 0 because no schema byte was parsed. A file over the read limit of
            // PbIoModule also ends here.
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushInteger(l, 0);
            BuiltinNative.PushText(l, error!);
            return 3;
        }
        return LoadBytes(l, state, bytes);
    }

    private static int Encode(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "encode");
        int tableType = BuiltinNative.Type(l, 2);
        if (tableType != BuiltinNative.TTable)
        {
            throw new LuaBuiltinException($"Failed to encode '{type.FullName}': argument 2 must be a table, got a {BuiltinNative.TypeName(tableType)}.");
        }
        // With a buffer as third argument the message goes straight to the buffer's writer and no
        // Lua string is made.
        if (BuiltinNative.Type(l, 3) is not (BuiltinNative.TNil or BuiltinNative.TNone))
        {
            PbBuffer buffer = PbBufferModule.TryBuffer(l, 3)
                ?? throw new LuaBuiltinException($"Failed to encode '{type.FullName}': argument 3 must be a buffer.");
            PbEncoder.EncodeTo(l, state, type, 2, buffer.Writer);
            // Cuts the stack back to the third argument, dropping extra arguments and anything
            // left above, so the caller's own buffer is the result.
            BuiltinNative.SetTop(l, 3);
            return 1;
        }
        BuiltinNative.PushBytes(l, PbEncoder.Encode(l, state, type, 2));
        return 1;
    }

    private static int Decode(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "decode");
        // Index 3 must exist before DataArgument pushes its value. With pb.decode(type, data) the
        // top is 2, and without this line the pushed data would land at 3 and be taken for the
        // target table. Missing places are filled with nil, which selects a new table.
        BuiltinNative.SetTop(l, Math.Max(BuiltinNative.GetTop(l), 3));
        ReadOnlySpan<byte> data = DataArgument(l, 2, "decode", type);
        return DecodeInto(l, state, type, data, 3);
    }

    // pb.pack(type, ...): the values are the fields in field-number order.
    private static int Pack(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "pack");
        // Counted before the table is pushed, so that the table is not taken for one more value.
        int args = BuiltinNative.GetTop(l);
        BuiltinNative.CreateTable(l, 0, args);
        int table = BuiltinNative.GetTop(l);
        PbField[] fields = type.FieldsByNumber;
        // Value i sits at argument i + 2, after the type name. For fields numbered 1, 2 and 5, the
        // call pb.pack(t, "a", nil, 7) sets fields 1 and 5 and leaves 2 out. Surplus values are
        // ignored and missing ones leave their fields unset.
        for (int i = 0; i < fields.Length && i + 2 <= args; i++)
        {
            if (BuiltinNative.Type(l, i + 2) != BuiltinNative.TNil)
            {
                PbValues.PushName(l, 0, fields[i]);
                BuiltinNative.PushValue(l, i + 2);
                BuiltinNative.RawSet(l, table);
            }
        }
        BuiltinNative.PushBytes(l, PbEncoder.Encode(l, state, type, table));
        return 1;
    }

    // pb.unpack(data, type, ...): the named (or numbered) fields, or every field in field-number order.
    private static int Unpack(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 2, "unpack");
        // Must come before DataArgument, whose pushed value would otherwise count as one more
        // requested field.
        int args = BuiltinNative.GetTop(l);
        ReadOnlySpan<byte> data = DataArgument(l, 1, "unpack", type);
        BuiltinNative.CreateTable(l, 0, type.Fields.Length);
        int table = BuiltinNative.GetTop(l);
        PbDecoder.Decode(l, state, type, data, table, true);
        int results = 0;
        PbField[] fields = type.FieldsByNumber;
        // The names start at argument 3, so four arguments ask for two fields, read from positions
        // 3 and 4. Without names, the count is the number of fields in the type.
        int count = args > 2 ? args - 2 : fields.Length;
        // Lua promises a C function only a small number of free stack slots, and a message can
        // have many fields. Each result takes one slot, as RawGet replaces the pushed name with
        // its value.
        if (BuiltinNative.CheckStack(l, count + 2) == 0)
        {
            throw new LuaBuiltinException($"Failed to unpack '{type.FullName}': too many results.");
        }
        for (int i = 0; i < count; i++)
        {
            PbField? f = args > 2 ? FieldArgument(l, type, i + 3) : fields[i];
            if (f == null)
            {
                // An unknown field still takes its place as nil, so the results stay lined up with
                // the names asked for.
                BuiltinNative.PushNil(l);
            }
            else
            {
                PbValues.PushName(l, 0, f);
                BuiltinNative.RawGet(l, table);
            }
            results++;
        }
        return results;
    }

    private static PbField? FieldArgument(IntPtr l, PbType type, int index)
    {
        // Tests for a real number first, so the string "3" is looked up as a name and not as field
        // number 3. A number without an integer value, such as 3.5, falls through to the last line
        // and gives null.
        if (BuiltinNative.Type(l, index) == BuiltinNative.TNumber && BuiltinNative.TryGetInteger(l, index, out long number))
        {
            // The range is checked before the cast, since narrowing a larger long could turn it
            // into the number of some other field.
            return number is > 0 and <= int.MaxValue ? type.FieldByNumber((int)number) : null;
        }
        return BuiltinNative.Type(l, index) == BuiltinNative.TString ? type.FieldByName(BuiltinNative.ToSpan(l, index)) : null;
    }

    private static int Clear(IntPtr l)
    {
        PbState state = PbState.Of(l);
        // A string names what to remove, and a second string narrows the request. Called with nil
        // or no argument, this empties the whole state.
        if (BuiltinNative.Type(l, 1) == BuiltinNative.TString)
        {
            state.Remove(BuiltinNative.ToSpan(l, 1),
                BuiltinNative.Type(l, 2) == BuiltinNative.TString ? BuiltinNative.ToSpan(l, 2) : default);
        }
        else
        {
            state.Clear();
        }
        return 0;
    }

    private static int TypeInfo(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "query type");
        // Messages are tried before enums, here as in FieldInfo and FieldNames, so the three agree
        // on what a name means.
        if (state.FindType(name) is { } type)
        {
            BuiltinNative.PushText(l, "." + type.FullName);
            BuiltinNative.PushText(l, type.BaseName);
            BuiltinNative.PushText(l, type.IsMapEntry ? "map" : "message");
            return 3;
        }
        if (state.FindEnum(name) is { } e)
        {
            BuiltinNative.PushText(l, "." + e.FullName);
            // Takes what follows the last dot: for "a.b.Color" the dot is at 3, so the text from 4
            // is "Color". Without a dot LastIndexOf gives -1, and the start becomes 0, the whole
            // name.
            BuiltinNative.PushText(l, e.FullName[(e.FullName.LastIndexOf('.') + 1)..]);
            BuiltinNative.PushText(l, "enum");
            return 3;
        }
        BuiltinNative.PushNil(l);
        return 1;
    }

    private static int FieldInfo(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> typeName = NameArgument(l, 1, "query field");
        PbType? type = state.FindType(typeName);
        if (type == null)
        {
            // An enum's "fields" are its values.
            if (state.FindEnum(typeName) is { } e)
            {
                return EnumValueInfo(l, e);
            }
            BuiltinNative.PushNil(l);
            return 1;
        }
        PbField? f = FieldArgument(l, type, 2);
        if (f == null)
        {
            BuiltinNative.PushNil(l);
            return 1;
        }
        BuiltinNative.PushText(l, f.Name);
        BuiltinNative.PushInteger(l, f.Number);
        BuiltinNative.PushText(l, PbValues.TypeText(f));
        // Only a declared default is reported.
        if (f.DefaultValue != null && !f.Repeated && !f.IsMessage)
        {
            PbValues.PushDefault(l, state, f);
        }
        else
        {
            BuiltinNative.PushNil(l);
        }
        BuiltinNative.PushText(l, f.Repeated ? (f.Packed ? "packed" : "repeated") : "optional");
        // Seven results for a member of a oneof, five otherwise. PbField sets the index to -1 for
        // a proto3 optional field, so the oneof that the compiler makes for it is not reported.
        // The index is pushed one higher to count from 1 as Lua does.
        if (f.OneofIndex >= 0)
        {
            BuiltinNative.PushText(l, type.OneofNames[f.OneofIndex]);
            BuiltinNative.PushInteger(l, f.OneofIndex + 1);
            return 7;
        }
        return 5;
    }

    private static int EnumValueInfo(IntPtr l, PbEnum e)
    {
        int type = BuiltinNative.Type(l, 2);
        // Scans in declaration order, so the first name declared for a number wins, while
        // PbEnum.NameOf gives the last. With A = 0, B = 1, C = 1, pb.field(e, 1) returns B and
        // pb.enum(e, 1) returns C.
        foreach ((byte[] name, int number) in e.Values)
        {
            bool match = type == BuiltinNative.TString
                ? BuiltinNative.ToSpan(l, 2).SequenceEqual(name)
                : type == BuiltinNative.TNumber && BuiltinNative.TryGetInteger(l, 2, out long n) && n == number;
            if (match)
            {
                BuiltinNative.PushBytes(l, name);
                BuiltinNative.PushInteger(l, number);
                return 2;
            }
        }
        BuiltinNative.PushNil(l);
        return 1;
    }

    private static int EnumValue(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "query enum");
        // An enum that is not loaded throws here, whereas pb.type and pb.field return nil for an
        // unknown name. In this method nil means only that the enum has no such value.
        PbEnum e = state.FindEnum(name)
            ?? throw new LuaBuiltinException($"Failed to query enum '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
        int type = BuiltinNative.Type(l, 2);
        // Works in both directions: a name gives its number and a number gives its name. The range
        // test on the number comes before the cast, because 4294967297 would otherwise wrap to 1
        // and find the wrong name.
        if (type == BuiltinNative.TString)
        {
            if (e.TryGetNumber(BuiltinNative.ToSpan(l, 2), out int number))
            {
                BuiltinNative.PushInteger(l, number);
                return 1;
            }
        }
        else if (type == BuiltinNative.TNumber && BuiltinNative.TryGetInteger(l, 2, out long n)
            && n is >= int.MinValue and <= int.MaxValue && e.NameOf((int)n) is { } valueName)
        {
            BuiltinNative.PushBytes(l, valueName);
            return 1;
        }
        BuiltinNative.PushNil(l);
        return 1;
    }

    // pb.defaults(type): the type's default table; pb.defaults(type, t or nil): sets or clears it, returning the
    // old one. The names "*map" and "*array" get and set the metatables of decoded maps and arrays.
    private static int Defaults(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "get defaults");
        // Decided by the argument count and not by the value, because an explicit nil is a request
        // to clear while a missing argument only reads.
        bool set = BuiltinNative.GetTop(l) >= 2;
        if (set && BuiltinNative.Type(l, 2) is not (BuiltinNative.TTable or BuiltinNative.TNil))
        {
            throw new LuaBuiltinException("Failed to set defaults: argument 2 must be a table or nil.");
        }
        // A reference is an index into one Lua state's registry. Storing one made by another state
        // would leave the pb state with indexes from two registries and no way to tell them apart.
        if (set && !state.OwnsRefs(l))
        {
            throw new LuaBuiltinException("Failed to set defaults: the pb state belongs to another Lua state.");
        }
        // Tested before the type lookup. An asterisk cannot occur in a protobuf identifier, so
        // these two names cannot hide a real type.
        if (name.SequenceEqual("*map"u8) || name.SequenceEqual("*array"u8))
        {
            bool map = name[1] == (byte)'m';
            int old = map ? state.MapMetaRef : state.ArrayMetaRef;
            if (!set)
            {
                // For a state that does not own the references, the same index would fetch an
                // unrelated value from its registry, so 0 is passed and nil is returned.
                PushRef(l, state.OwnsRefs(l) ? old : 0);
                return 1;
            }
            // SwapRef leaves the old metatable on the stack, and that is the one result returned
            // below. The new reference must be stored at once, since the old one has already been
            // released.
            int replaced = SwapRef(l, old, 2);
            if (map)
            {
                state.MapMetaRef = replaced;
            }
            else
            {
                state.ArrayMetaRef = replaced;
            }
            return 1;
        }
        PbType type = state.FindType(name)
            ?? throw new LuaBuiltinException($"Failed to get defaults of '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
        if (set)
        {
            type.DefaultsRef = SwapRef(l, type.DefaultsRef, 2);
            return 1;
        }
        PbDefaults.Push(l, state, type, false);
        return 1;
    }

    private static void PushRef(IntPtr l, int reference)
    {
        if (reference == 0)
        {
            BuiltinNative.PushNil(l);
        }
        else
        {
            BuiltinNative.RawGetI(l, BuiltinNative.RegistryIndex, reference);
        }
    }

    /// <summary>
    /// Pushes the value held by <paramref name="old"/> (nil for none) and releases it; returns a reference to the
    /// value at <paramref name="index"/>, or 0 when it is nil.
    /// </summary>
    private static int SwapRef(IntPtr l, int old, int index)
    {
        // The old value is fetched before its reference is released, because Unref frees the slot
        // for reuse. On the stack it stays alive and becomes the caller's result.
        if (old != 0)
        {
            BuiltinNative.RawGetI(l, BuiltinNative.RegistryIndex, old);
            BuiltinNative.Unref(l, BuiltinNative.RegistryIndex, old);
        }
        else
        {
            BuiltinNative.PushNil(l);
        }
        // Nil is handled apart because Lua's own reference function returns a special nonzero
        // constant for nil, while this code tests for 0. The index has to be absolute, as a value
        // has been pushed since the caller chose it.
        if (BuiltinNative.Type(l, index) == BuiltinNative.TNil)
        {
            return 0;
        }
        BuiltinNative.PushValue(l, index);
        // Ref pops the copy pushed above, so the old value is on top again when this returns.
        return BuiltinNative.Ref(l, BuiltinNative.RegistryIndex);
    }

    private static int DecodeHook(IntPtr l) => Hook(l, false);

    private static int EncodeHook(IntPtr l) => Hook(l, true);

    // pb.hook(type [, f]) / pb.encode_hook(type [, f]): the hook, or sets it (nil removes) and returns the old one.
    private static int Hook(IntPtr l, bool encode)
    {
        PbState state = PbState.Of(l);
        string operation = encode ? "set the encode hook of" : "set the hook of";
        ReadOnlySpan<byte> name = NameArgument(l, 1, operation);
        PbType? type = state.FindType(name);
        // An enum can carry only an encode hook, so it is looked up only for that operation and
        // only when no message has the name.
        PbEnum? e = encode && type == null ? state.FindEnum(name) : null;
        if (type == null && e == null)
        {
            throw new LuaBuiltinException($"Failed to {operation} '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
        }
        // The enum's reference is used if an enum was found, even when it is 0. Otherwise the type
        // cannot be null, since the check above has thrown when both are missing.
        int current = e?.EncodeHookRef ?? (encode ? type!.EncodeHookRef : type!.DecodeHookRef);
        if (BuiltinNative.GetTop(l) < 2)
        {
            PushRef(l, state.OwnsRefs(l) ? current : 0);
            return 1;
        }
        // Only real functions are accepted; a table with a __call metamethod is refused. These
        // checks come before SwapRef, so a rejected call leaves the current hook in place.
        if (BuiltinNative.Type(l, 2) is not (BuiltinNative.TFunction or BuiltinNative.TNil))
        {
            throw new LuaBuiltinException($"Failed to {operation} '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': argument 2 must be a function or nil.");
        }
        if (!state.OwnsRefs(l))
        {
            throw new LuaBuiltinException($"Failed to {operation}: the pb state belongs to another Lua state.");
        }
        int replaced = SwapRef(l, current, 2);
        if (e != null)
        {
            e.EncodeHookRef = replaced;
        }
        else if (encode)
        {
            type!.EncodeHookRef = replaced;
        }
        else
        {
            type!.DecodeHookRef = replaced;
        }
        return 1;
    }

    // pb.state(): the current state; pb.state(s or nil): makes s current (nil: a new one on next use), returns the old.
    private static int State(IntPtr l)
    {
        // Zero arguments only reads. pb.state(nil) has one argument and goes on to the replacement
        // below.
        if (BuiltinNative.GetTop(l) == 0)
        {
            PbState.PushCurrent(l);
            return 1;
        }
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TNil && PbState.FromUserData(l, 1) == null)
        {
            throw new LuaBuiltinException("Failed to set the pb state: argument 1 must be a pb.State or nil.");
        }
        // The old state is pushed first, because after SetCurrent it could no longer be fetched as
        // the current one. The copy of the argument goes above it for SetCurrent, and the old
        // state is what is returned.
        PbState.PushCurrent(l);
        BuiltinNative.PushValue(l, 1);
        PbState.SetCurrent(l);
        return 1;
    }

    private static int Option(IntPtr l)
    {
        PbState state = PbState.Of(l);
        // A value that is not a string becomes null and ends in the default branch, so it fails as
        // an unknown option.
        string? name = BuiltinNative.Type(l, 1) == BuiltinNative.TString ? BuiltinNative.ToText(l, 1) : null;
        // The settings belong to the PbState and not to the module, so switching states with
        // pb.state switches them too. Options that write the same property replace one another:
        // after int64_as_string, int64_as_hexstring leaves only the hex form in force.
        switch (name)
        {
            case "enum_as_name": state.EnumAsName = true; break;
            case "enum_as_value": state.EnumAsName = false; break;
            case "int64_as_number": state.Int64Mode = PbInt64Mode.Number; break;
            case "int64_as_string": state.Int64Mode = PbInt64Mode.String; break;
            case "int64_as_hexstring": state.Int64Mode = PbInt64Mode.HexString; break;
            case "use_default_values": state.DefaultsMode = PbDefaultsMode.Always; break;
            case "no_default_values": state.DefaultsMode = PbDefaultsMode.None; break;
            case "auto_default_values": state.DefaultsMode = PbDefaultsMode.Proto3Only; break;
            case "use_default_metatable": state.DefaultsMode = PbDefaultsMode.Metatable; break;
            case "encode_default_values": state.EncodeDefaultValues = true; break;
            case "no_encode_default_values": state.EncodeDefaultValues = false; break;
            case "decode_default_array": state.DecodeDefaultArray = true; break;
            case "no_decode_default_array": state.DecodeDefaultArray = false; break;
            case "decode_default_message": state.DecodeDefaultMessage = true; break;
            case "no_decode_default_message": state.DecodeDefaultMessage = false; break;
            case "enable_hooks": state.DecodeHooks = true; break;
            case "disable_hooks": state.DecodeHooks = false; break;
            case "enable_enchooks": state.EncodeHooks = true; break;
            case "disable_enchooks": state.EncodeHooks = false; break;
            case "encode_order": state.EncodeOrder = true; break;
            case "no_encode_order": state.EncodeOrder = false; break;
            default:
                throw new LuaBuiltinException($"Failed to set option '{name}': unknown option.");
        }
        return 0;
    }

    // pb.typefmt: a field type name to its pack/unpack format letter, or a letter to the type name.
    private static int TypeFormat(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "get the format of");
        string text = Encoding.UTF8.GetString(name);
        // The fixed words and letters are matched first, with case: "i" is int32 and "I" is int64.
        // Only other text is looked up as a loaded type. The mapping does not reverse fully, as
        // string, bytes and message share "s", which maps back to string alone.
        string? result = text switch
        {
            "int32" => "i", "uint32" => "u", "sint32" => "j", "fixed32" => "x", "sfixed32" => "y",
            "int64" => "I", "uint64" => "U", "sint64" => "J", "fixed64" => "X", "sfixed64" => "Y",
            "float" => "f", "double" => "F", "bool" => "b", "string" or "bytes" or "message" => "s", "enum" => "v",
            "i" => "int32", "u" => "uint32", "j" => "sint32", "x" => "fixed32", "y" => "sfixed32",
            "I" => "int64", "U" => "uint64", "J" => "sint64", "X" => "fixed64", "Y" => "sfixed64",
            "f" => "float", "F" => "double", "b" => "bool", "s" => "string",
            _ => state.FindType(name) != null ? "s" : state.FindEnum(name) != null ? "v" : null,
        };
        if (result == null)
        {
            BuiltinNative.PushNil(l);
        }
        else
        {
            BuiltinNative.PushText(l, result);
        }
        return 1;
    }

    private static int ToHex(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to convert to hex: argument 1 must be a string.");
        }
        BuiltinNative.PushText(l, Hex(BuiltinNative.ToSpan(l, 1)));
        return 1;
    }

    /// <summary>"0A 0B FF": upper case, one space between bytes.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes)
    {
        // Three characters per byte is enough: n bytes need 3n - 1, two digits each and a space
        // between neighbours. No bytes give an empty string.
        var text = new StringBuilder(bytes.Length * 3);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0)
            {
                text.Append(' ');
            }
            text.Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static int FromHex(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to convert from hex: argument 1 must be a string.");
        }
        ReadOnlySpan<byte> text = BuiltinNative.ToSpan(l, 1);
        var bytes = new List<byte>(text.Length / 2);
        // Holds the first digit of a pair until the second arrives. It is -1 when nothing is
        // pending, because 0 is itself a valid digit.
        int high = -1;
        foreach (byte c in text)
        {
            // Separators are skipped wherever they stand, even inside a pair, so "0A:ff", "0A FF"
            // and "0 Aff" all give the bytes 10 and 255. The output of Hex can therefore be read
            // back.
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)':' or (byte)'-')
            {
                continue;
            }
            int digit = HexDigit(c);
            if (digit < 0)
            {
                throw new LuaBuiltinException($"Failed to convert from hex: '{(char)c}' is not a hex digit.");
            }
            if (high < 0)
            {
                high = digit;
            }
            else
            {
                // The shift binds before the or: for "2F", high is 2 and digit is 15, so 2 << 4 |
                // 15 = 47.
                bytes.Add((byte)(high << 4 | digit));
                high = -1;
            }
        }
        // A digit still pending means the count was odd. "ABC" gives one byte, keeps 12 pending
        // and fails here, so no partial result is returned.
        if (high >= 0)
        {
            throw new LuaBuiltinException("Failed to convert from hex: odd number of hex digits.");
        }
        BuiltinNative.PushBytes(l, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
        return 1;
    }

    /// <summary>
    /// Returns 0 to 15, or -1 for a byte that is not an ASCII hex digit, which FromHex turns into
    /// an error.
    /// </summary>
    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private static int TypeNames(IntPtr l)
    {
        PbState state = PbState.Of(l);
        BuiltinNative.CreateTable(l, 16, 0);
        int i = 0;
        foreach (string name in state.TypeNames())
        {
            BuiltinNative.PushText(l, name);
            // Lua arrays start at 1, so the counter is raised before use. The value just pushed is
            // on top and the table is at -2; RawSetI pops the value, so the table is on top again
            // for the next round.
            BuiltinNative.RawSetI(l, -2, ++i);
        }
        return 1;
    }

    private static int FieldNames(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "list fields of");
        if (state.FindType(name) is { } type)
        {
            BuiltinNative.CreateTable(l, type.Fields.Length, 0);
            int i = 0;
            foreach (PbField f in type.Fields)
            {
                BuiltinNative.PushBytes(l, f.NameUtf8);
                BuiltinNative.RawSetI(l, -2, ++i);
            }
            return 1;
        }
        // An enum lists its value names, matching pb.field, which treats the values as the enum's
        // fields. This lets pb.fields walk both kinds.
        if (state.FindEnum(name) is { } e)
        {
            BuiltinNative.CreateTable(l, e.Values.Count, 0);
            int i = 0;
            foreach ((byte[] valueName, _) in e.Values)
            {
                BuiltinNative.PushBytes(l, valueName);
                BuiltinNative.RawSetI(l, -2, ++i);
            }
            return 1;
        }
        // The iterator chunk turns this nil into an empty list, so pb.fields on an unknown name
        // loops zero times and raises no error.
        BuiltinNative.PushNil(l);
        return 1;
    }

    /// <summary>
    /// Returns the name without looking it up, so callers can try it as a message and then as an
    /// enum. The span points into Lua's memory and relies on the argument staying at its place on
    /// the stack.
    /// </summary>
    private static ReadOnlySpan<byte> NameArgument(IntPtr l, int index, string operation) =>
        BuiltinNative.Type(l, index) == BuiltinNative.TString
            ? BuiltinNative.ToSpan(l, index)
            : throw new LuaBuiltinException($"Failed to {operation}: argument {index} must be a type name.");
}
