namespace Orvik.Lua.Builtins;

/// <summary>Default tables of message types and the calls of decode and encode hooks.</summary>
internal static class PbDefaults
{
    private static ReadOnlySpan<byte> IndexKey => "__index"u8;

    /// <summary>
    /// Pushes the default table of <paramref name="type"/>: the one set with <c>pb.defaults(type, t)</c>, or one
    /// built from the schema and kept (fields with a declared default, and proto3's zero values). As a metatable
    /// (<c>use_default_metatable</c>) it needs an <c>__index</c>, which is set to the table itself when absent.
    /// </summary>
    public static void Push(IntPtr l, PbState state, PbType type, bool asMetatable)
    {
        if (!state.OwnsRefs(l))
        {
            // A state shared from another Lua state: its kept table lives in that state's registry.
            Build(l, state, type);
            return;
        }
        if (type.DefaultsRef != 0 && BuiltinNative.RawGetI(l, BuiltinNative.RegistryIndex, type.DefaultsRef) == BuiltinNative.TTable)
        {
            if (asMetatable)
            {
                EnsureIndex(l);
            }
            return;
        }
        if (type.DefaultsRef != 0)
        {
            BuiltinNative.Pop(l, 1);
        }
        Build(l, state, type);
        BuiltinNative.PushValue(l, -1);
        type.DefaultsRef = BuiltinNative.Ref(l, BuiltinNative.RegistryIndex);
        if (asMetatable)
        {
            EnsureIndex(l);
        }
    }

    /// <summary>Pushes a new table of the schema's defaults of <paramref name="type"/>.</summary>
    public static void Build(IntPtr l, PbState state, PbType type)
    {
        BuiltinNative.CreateTable(l, 0, type.Fields.Length + 1);
        foreach (PbField f in type.Fields)
        {
            if (f.HasDefault)
            {
                PbValues.PushName(l, 0, f);
                PbValues.PushDefault(l, state, f);
                BuiltinNative.RawSet(l, -3);
            }
        }
    }

    private static void EnsureIndex(IntPtr l)
    {
        BuiltinNative.PushBytes(l, IndexKey);
        if (BuiltinNative.RawGet(l, -2) != BuiltinNative.TNil)
        {
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.PushBytes(l, IndexKey);
        BuiltinNative.PushValue(l, -2);
        BuiltinNative.RawSet(l, -3);
    }

    /// <summary>
    /// Calls the hook referenced by <paramref name="hookRef"/> with the value at <paramref name="value"/> in a
    /// protected call (its errors never unwind through this frame). Leaves its result on top and returns true when
    /// it returned a non-nil value.
    /// </summary>
    public static bool CallHook(IntPtr l, int hookRef, int value, string subject)
    {
        if (BuiltinNative.CheckStack(l, 4) == 0)
        {
            throw new LuaBuiltinException($"Failed to run the hook of '{subject}': out of Lua stack space.");
        }
        BuiltinNative.RawGetI(l, BuiltinNative.RegistryIndex, hookRef);
        BuiltinNative.PushValue(l, value);
        if (BuiltinNative.PCall(l, 1, 1) != 0)
        {
            string message = BuiltinNative.Type(l, -1) == BuiltinNative.TString
                ? BuiltinNative.ToText(l, -1)!
                : $"(error object is a {BuiltinNative.TypeName(BuiltinNative.Type(l, -1))} value)";
            BuiltinNative.Pop(l, 1);
            throw new LuaBuiltinException($"Failed to run the hook of '{subject}': {message}");
        }
        if (BuiltinNative.Type(l, -1) == BuiltinNative.TNil)
        {
            BuiltinNative.Pop(l, 1);
            return false;
        }
        return true;
    }
}
