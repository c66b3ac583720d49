using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>The <c>rapidjson</c> module: JSON text to Lua values and back.</summary>
internal static class JsonModule
{
    public static ReadOnlySpan<byte> MarkerField => "__jsontype\0"u8;

    private static ReadOnlySpan<byte> ObjectMetaKey => "orvik.json.object\0"u8;

    private static ReadOnlySpan<byte> ArrayMetaKey => "orvik.json.array\0"u8;

    private static readonly LuaFunction s_encode = BuiltinHost.Guard(Encode);
    private static readonly LuaFunction s_decode = BuiltinHost.Guard(Decode);
    private static readonly LuaFunction s_load = BuiltinHost.Guard(Load);
    private static readonly LuaFunction s_dump = BuiltinHost.Guard(Dump);
    private static readonly LuaFunction s_object = BuiltinHost.Guard(l => Mark(l, ObjectMetaKey));
    private static readonly LuaFunction s_array = BuiltinHost.Guard(l => Mark(l, ArrayMetaKey));

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        EnsureMarker(l, ObjectMetaKey, "object"u8);
        EnsureMarker(l, ArrayMetaKey, "array"u8);
        BuiltinNative.CreateTable(l, 0, 8);
        BuiltinHost.SetFunction(l, "encode", s_encode);
        BuiltinHost.SetFunction(l, "decode", s_decode);
        BuiltinHost.SetFunction(l, "load", s_load);
        BuiltinHost.SetFunction(l, "dump", s_dump);
        BuiltinHost.SetFunction(l, "object", s_object);
        BuiltinHost.SetFunction(l, "array", s_array);
        BuiltinNative.PushLightUserData(l, IntPtr.Zero);
        BuiltinNative.SetFieldUtf8(l, -2, "null\0"u8);
        return 1;
    }

    private static void EnsureMarker(IntPtr l, ReadOnlySpan<byte> key, ReadOnlySpan<byte> kind)
    {
        if (BuiltinNative.GetRegistryField(l, key) == BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 1);
        BuiltinNative.PushBytes(l, kind);
        BuiltinNative.SetFieldUtf8(l, -2, MarkerField);
        BuiltinNative.SetRegistryField(l, key);
    }

    private static int Encode(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) == BuiltinNative.TNone)
        {
            throw new LuaBuiltinException("Failed to encode JSON: a value was expected.");
        }
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 2);
        ReadOnlySpan<byte> text = JsonEncoder.Encode(l, 1, options);
        BuiltinNative.PushBytes(l, text);
        return 1;
    }

    private static int Decode(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException($"Failed to decode JSON: a string was expected, got a {BuiltinNative.TypeName(BuiltinNative.Type(l, 1))}.");
        }
        PushDecoded(l, BuiltinNative.ToSpan(l, 1), "Failed to decode JSON");
        return 1;
    }

    private static int Load(IntPtr l)
    {
        string path = PathArgument(l, 1, "load");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LuaBuiltinException($"Failed to load '{path}': {e.Message}");
        }
        PushDecoded(l, bytes, $"Failed to load '{path}'");
        return 1;
    }

    private static int Dump(IntPtr l)
    {
        string path = PathArgument(l, 2, "dump");
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 3);
        ReadOnlySpan<byte> text = JsonEncoder.Encode(l, 1, options);
        try
        {
            File.WriteAllBytes(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LuaBuiltinException($"Failed to dump '{path}': {e.Message}");
        }
        BuiltinNative.PushBoolean(l, 1);
        return 1;
    }

    private static string PathArgument(IntPtr l, int index, string operation)
    {
        if (BuiltinNative.Type(l, index) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException($"Failed to {operation} JSON: argument {index} must be a path string.");
        }
        return BuiltinNative.ToText(l, index)!;
    }

    private static void PushDecoded(IntPtr l, ReadOnlySpan<byte> json, string failure)
    {
        BuiltinNative.GetRegistryField(l, ObjectMetaKey);
        int objectMeta = BuiltinNative.GetTop(l);
        BuiltinNative.GetRegistryField(l, ArrayMetaKey);
        JsonDecoder.Push(l, json, objectMeta, objectMeta + 1, failure);
    }

    private static int Mark(IntPtr l, ReadOnlySpan<byte> metaKey)
    {
        int type = BuiltinNative.Type(l, 1);
        if (type is BuiltinNative.TNone or BuiltinNative.TNil)
        {
            BuiltinNative.SetTop(l, 0);
            BuiltinNative.CreateTable(l, 0, 0);
        }
        else if (type != BuiltinNative.TTable)
        {
            throw new LuaBuiltinException($"Failed to mark a JSON table: a table was expected, got a {BuiltinNative.TypeName(type)}.");
        }
        BuiltinNative.SetTop(l, 1);
        BuiltinNative.GetRegistryField(l, metaKey);
        BuiltinNative.SetMetatable(l, 1);
        return 1;
    }
}
