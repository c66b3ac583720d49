namespace Orvik.Lua.Builtins;

/// <summary>The options table of <c>rapidjson.encode</c>, <c>dump</c> and the document writers.</summary>
internal readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth)
{
    /// <summary>As deep as the reader goes, so that whatever <c>decode</c> returns <c>encode</c> writes back.</summary>
    public const int DefaultMaxDepth = JsonReading.MaxDepth;

    public static JsonEncodeOptions Default => new(false, false, false, DefaultMaxDepth);

    /// <summary>Reads the options table at <paramref name="index"/> (nil or none gives the defaults), raw.</summary>
    public static JsonEncodeOptions Read(IntPtr l, int index, int arg, string function)
    {
        int type = BuiltinNative.Type(l, index);
        if (type is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            return Default;
        }
        if (type != BuiltinNative.TTable)
        {
            throw BuiltinArgs.TypeError(l, index, arg, function, "table");
        }
        index = BuiltinNative.AbsIndex(l, index);
        bool pretty = Flag(l, index, "pretty"u8);
        bool sort = Flag(l, index, "sort_keys"u8);
        bool emptyArray = Flag(l, index, "empty_table_as_array"u8);
        int depth = DefaultMaxDepth;
        if (BuiltinNative.RawGetField(l, index, "max_depth"u8) != BuiltinNative.TNil)
        {
            if (!BuiltinNative.TryGetInteger(l, -1, out long d) || d < 1 || d > JsonReading.MaxDepth)
            {
                BuiltinNative.Pop(l, 1);
                throw BuiltinArgs.Error(arg, function, $"max_depth must be an integer from 1 to {JsonReading.MaxDepth}");
            }
            depth = (int)d;
        }
        BuiltinNative.Pop(l, 1);
        return new JsonEncodeOptions(pretty, sort, emptyArray, depth);
    }

    private static bool Flag(IntPtr l, int index, ReadOnlySpan<byte> key)
    {
        BuiltinNative.RawGetField(l, index, key);
        bool value = BuiltinNative.ToBoolean(l, -1) != 0;
        BuiltinNative.Pop(l, 1);
        return value;
    }
}
