namespace Orvik.Lua.Builtins;

/// <summary>The options table of <c>rapidjson.encode</c> and <c>rapidjson.dump</c>.</summary>
internal readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth)
{
    public const int DefaultMaxDepth = 128;

    public static JsonEncodeOptions Default => new(false, false, false, DefaultMaxDepth);

    /// <summary>Reads the options table at <paramref name="index"/> (nil or none gives the defaults).</summary>
    public static JsonEncodeOptions Read(IntPtr l, int index)
    {
        int type = LuaNative.Type(l, index);
        if (type is LuaNative.TNil or LuaNative.TNone)
        {
            return Default;
        }
        if (type != LuaNative.TTable)
        {
            throw new LuaBuiltinException($"Failed to read JSON options: a table was expected, got a {LuaNative.TypeName(type)}.");
        }
        index = LuaNative.AbsIndex(l, index);
        bool pretty = Flag(l, index, "pretty\0"u8);
        bool sort = Flag(l, index, "sort_keys\0"u8);
        bool emptyArray = Flag(l, index, "empty_table_as_array\0"u8);
        int depth = DefaultMaxDepth;
        if (LuaNative.GetFieldUtf8(l, index, "max_depth\0"u8) != LuaNative.TNil)
        {
            if (!LuaNative.TryGetInteger(l, -1, out long d) || d < 1 || d > JsonDecoder.MaxDepth)
            {
                LuaNative.Pop(l, 1);
                throw new LuaBuiltinException($"Failed to read JSON options: max_depth must be an integer from 1 to {JsonDecoder.MaxDepth}.");
            }
            depth = (int)d;
        }
        LuaNative.Pop(l, 1);
        return new JsonEncodeOptions(pretty, sort, emptyArray, depth);
    }

    private static bool Flag(IntPtr l, int index, ReadOnlySpan<byte> key)
    {
        LuaNative.GetFieldUtf8(l, index, key);
        bool value = LuaNative.ToBoolean(l, -1) != 0;
        LuaNative.Pop(l, 1);
        return value;
    }
}
