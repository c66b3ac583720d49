using System.Text;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>The <c>pb</c> module: descriptor loading, encode, decode and type queries.</summary>
internal static class PbModule
{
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
    private static readonly LuaFunction s_typeNames = BuiltinHost.Guard(TypeNames);
    private static readonly LuaFunction s_fieldNames = BuiltinHost.Guard(FieldNames);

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
        "  local names, i = fieldnames(t), 0\n" +
        "  return function() i = i + 1; local n = names[i]; if n then return field(t, n) end end\n" +
        "end\n";

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        PbState.Of(l);
        BuiltinNative.CreateTable(l, 0, 16);
        BuiltinHost.SetFunction(l, "load", s_load);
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
        if (lua.LoadString(IteratorChunk, "=pb") != LuaStatus.OK)
        {
            throw new LuaBuiltinException("Failed to open 'pb': " + lua.ToString(-1));
        }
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
        if (BuiltinNative.Type(l, index) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException($"Failed to {operation}: argument {index} must be a type name.");
        }
        ReadOnlySpan<byte> name = BuiltinNative.ToSpan(l, index);
        return state.FindType(name)
            ?? throw new LuaBuiltinException($"Failed to {operation} '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
    }

    /// <summary>Decodes into the table argument at <paramref name="tableIndex"/> (a new table if absent); leaves it on top.</summary>
    public static int DecodeInto(IntPtr l, PbState state, PbType type, ReadOnlySpan<byte> data, int tableIndex)
    {
        int tableType = BuiltinNative.Type(l, tableIndex);
        if (tableType == BuiltinNative.TTable)
        {
            BuiltinNative.PushValue(l, tableIndex);
        }
        else if (tableType is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            BuiltinNative.CreateTable(l, 0, type.Fields.Length);
        }
        else
        {
            throw new LuaBuiltinException($"Failed to decode '{type.FullName}': argument {tableIndex} must be a table.");
        }
        PbDecoder.Decode(l, state, type, data, BuiltinNative.GetTop(l));
        return 1;
    }

    private static int Load(IntPtr l)
    {
        PbState state = PbState.Of(l);
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to load descriptor set: argument 1 must be a string of bytes.");
        }
        try
        {
            state.Load(l, BuiltinNative.ToSpan(l, 1));
        }
        catch (LuaBuiltinException e)
        {
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushText(l, e.Message);
            return 2;
        }
        BuiltinNative.PushBoolean(l, 1);
        return 1;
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
        BuiltinNative.PushBytes(l, PbEncoder.Encode(l, state, type, 2));
        return 1;
    }

    private static int Decode(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "decode");
        int dataType = BuiltinNative.Type(l, 2);
        if (dataType is not (BuiltinNative.TString or BuiltinNative.TNil or BuiltinNative.TNone))
        {
            throw new LuaBuiltinException($"Failed to decode '{type.FullName}': argument 2 must be a string, got a {BuiltinNative.TypeName(dataType)}.");
        }
        ReadOnlySpan<byte> data = dataType == BuiltinNative.TString ? BuiltinNative.ToSpan(l, 2) : default;
        return DecodeInto(l, state, type, data, 3);
    }

    private static int Clear(IntPtr l)
    {
        PbState state = PbState.Of(l);
        if (BuiltinNative.Type(l, 1) == BuiltinNative.TString)
        {
            state.Remove(BuiltinNative.ToSpan(l, 1));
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
        PbType type = TypeArgument(l, state, 1, "query field");
        PbField? f = null;
        if (BuiltinNative.Type(l, 2) == BuiltinNative.TNumber && BuiltinNative.TryGetInteger(l, 2, out long number))
        {
            f = type.FieldByNumber((int)Math.Clamp(number, 0, int.MaxValue));
        }
        else if (BuiltinNative.Type(l, 2) == BuiltinNative.TString)
        {
            f = type.FieldByName(BuiltinNative.ToSpan(l, 2));
        }
        if (f == null)
        {
            BuiltinNative.PushNil(l);
            return 1;
        }
        BuiltinNative.PushText(l, f.Name);
        BuiltinNative.PushInteger(l, f.Number);
        BuiltinNative.PushText(l, PbValues.TypeText(f));
        if (!f.Repeated && !f.IsMessage)
        {
            PbValues.PushDefault(l, state, f);
        }
        else
        {
            BuiltinNative.PushNil(l);
        }
        BuiltinNative.PushText(l, f.Repeated ? (f.Packed ? "packed" : "repeated") : f.Required ? "required" : "optional");
        if (f.OneofIndex >= 0)
        {
            BuiltinNative.PushText(l, type.OneofNames[f.OneofIndex]);
            BuiltinNative.PushInteger(l, f.OneofIndex + 1);
            return 7;
        }
        return 5;
    }

    private static int EnumValue(IntPtr l)
    {
        PbState state = PbState.Of(l);
        ReadOnlySpan<byte> name = NameArgument(l, 1, "query enum");
        PbEnum e = state.FindEnum(name)
            ?? throw new LuaBuiltinException($"Failed to query enum '{Encoding.UTF8.GetString(PbState.TrimDot(name))}': the type is not loaded.");
        int type = BuiltinNative.Type(l, 2);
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

    private static int Defaults(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "get defaults of");
        if (BuiltinNative.Type(l, 2) == BuiltinNative.TTable)
        {
            BuiltinNative.SetTop(l, 2);
        }
        else
        {
            BuiltinNative.SetTop(l, 1);
            BuiltinNative.CreateTable(l, 0, type.Fields.Length);
        }
        foreach (PbField f in type.Fields)
        {
            if (f.Repeated || f.IsMessage || f.OneofIndex >= 0)
            {
                continue;
            }
            PbValues.PushName(l, state, f);
            if (BuiltinNative.RawGet(l, 2) == BuiltinNative.TNil)
            {
                BuiltinNative.Pop(l, 1);
                PbValues.PushName(l, state, f);
                PbValues.PushDefault(l, state, f);
                BuiltinNative.RawSet(l, 2);
            }
            else
            {
                BuiltinNative.Pop(l, 1);
            }
        }
        return 1;
    }

    private static int Option(IntPtr l)
    {
        PbState state = PbState.Of(l);
        string? name = BuiltinNative.Type(l, 1) == BuiltinNative.TString ? BuiltinNative.ToText(l, 1) : null;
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
            case "encode_default_values": state.EncodeDefaultValues = true; break;
            case "no_encode_default_values": state.EncodeDefaultValues = false; break;
            case "decode_default_array": state.DecodeDefaultArray = true; break;
            case "no_decode_default_array": state.DecodeDefaultArray = false; break;
            default:
                throw new LuaBuiltinException($"Failed to set option '{name}': unknown option.");
        }
        return 0;
    }

    private static int ToHex(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to convert to hex: argument 1 must be a string.");
        }
        ReadOnlySpan<byte> bytes = BuiltinNative.ToSpan(l, 1);
        var text = new StringBuilder(bytes.Length * 3);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0)
            {
                text.Append(' ');
            }
            text.Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        BuiltinNative.PushText(l, text.ToString());
        return 1;
    }

    private static int FromHex(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to convert from hex: argument 1 must be a string.");
        }
        ReadOnlySpan<byte> text = BuiltinNative.ToSpan(l, 1);
        var bytes = new List<byte>(text.Length / 2);
        int high = -1;
        foreach (byte c in text)
        {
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
                bytes.Add((byte)(high << 4 | digit));
                high = -1;
            }
        }
        if (high >= 0)
        {
            throw new LuaBuiltinException("Failed to convert from hex: odd number of hex digits.");
        }
        BuiltinNative.PushBytes(l, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
        return 1;
    }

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
            BuiltinNative.RawSetI(l, -2, ++i);
        }
        return 1;
    }

    private static int FieldNames(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = TypeArgument(l, state, 1, "list fields of");
        BuiltinNative.CreateTable(l, type.Fields.Length, 0);
        int i = 0;
        foreach (PbField f in type.Fields)
        {
            BuiltinNative.PushBytes(l, f.NameUtf8);
            BuiltinNative.RawSetI(l, -2, ++i);
        }
        return 1;
    }

    private static ReadOnlySpan<byte> NameArgument(IntPtr l, int index, string operation) =>
        BuiltinNative.Type(l, index) == BuiltinNative.TString
            ? BuiltinNative.ToSpan(l, index)
            : throw new LuaBuiltinException($"Failed to {operation}: argument {index} must be a type name.");
}
