using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>pb.unsafe</c> module: decoding from memory the host owns (a pooled buffer) by address and length,
/// without first copying it into a Lua string. The host guarantees the memory stays valid for the call
/// (and, for a slice, while the slice is used); the bytes themselves are bounds-checked like any input.
/// </summary>
internal static unsafe class PbUnsafeModule
{
    private static readonly LuaFunction s_decode = BuiltinHost.Guard(Decode);
    private static readonly LuaFunction s_slice = BuiltinHost.Guard(Slice);
    private static readonly LuaFunction s_toUserData = BuiltinHost.Guard(ToUserData);
    private static readonly LuaFunction s_use = BuiltinHost.Guard(Use);
    private static readonly LuaFunction s_load = BuiltinHost.Guard(Load);

    private static ReadOnlySpan<byte> LocalKey => "orvik.pb.localstate\0"u8;

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        PbState.Of(l);
        BuiltinNative.CreateTable(l, 0, 5);
        BuiltinHost.SetFunction(l, "decode", s_decode);
        BuiltinHost.SetFunction(l, "use", s_use);
        BuiltinHost.SetFunction(l, "load", s_load);
        BuiltinHost.SetFunction(l, "slice", s_slice);
        BuiltinHost.SetFunction(l, "touserdata", s_toUserData);
        return 1;
    }

    private static int Decode(IntPtr l)
    {
        PbState state = PbState.Of(l);
        PbType type = PbModule.TypeArgument(l, state, 1, "decode");
        (IntPtr address, int length) = Memory(l, 2, "decode");
        return PbModule.DecodeInto(l, state, type, new ReadOnlySpan<byte>((void*)address, length), 4);
    }

    // unsafe.load(bytes or address, length): pb.load over a string or over memory the host owns.
    private static int Load(IntPtr l)
    {
        PbState state = PbState.Of(l);
        if (BuiltinNative.Type(l, 1) == BuiltinNative.TString)
        {
            return PbModule.LoadBytes(l, state, BuiltinNative.ToSpan(l, 1));
        }
        (IntPtr address, int length) = Memory(l, 1, "load descriptor set");
        return PbModule.LoadBytes(l, state, new ReadOnlySpan<byte>((void*)address, length));
    }

    // unsafe.use("global"): the types of the state that last loaded a schema in this process, shared (read it, do
    // not change it); unsafe.use("local"): back to this Lua state's own state. Returns true when switched.
    private static int Use(IntPtr l)
    {
        string? mode = BuiltinNative.Type(l, 1) == BuiltinNative.TString ? BuiltinNative.ToText(l, 1) : null;
        if (mode == "global")
        {
            PbState? global = PbState.LastLoaded;
            if (global == null)
            {
                BuiltinNative.PushBoolean(l, 0);
                return 1;
            }
            if (BuiltinNative.GetRegistryField(l, LocalKey) == BuiltinNative.TNil)
            {
                PbState.PushCurrent(l);
                BuiltinNative.SetRegistryField(l, LocalKey);
            }
            global.Push(l);
            PbState.SetCurrent(l);
        }
        else if (mode == "local")
        {
            if (BuiltinNative.GetRegistryField(l, LocalKey) != BuiltinNative.TNil)
            {
                PbState.SetCurrent(l);
                BuiltinNative.PushNil(l);
                BuiltinNative.SetRegistryField(l, LocalKey);
            }
        }
        else
        {
            throw new LuaBuiltinException($"Failed to use pb state '{mode}': expected \"global\" or \"local\".");
        }
        BuiltinNative.PushBoolean(l, 1);
        return 1;
    }

    private static int Slice(IntPtr l)
    {
        (IntPtr address, int length) = Memory(l, 1, "create slice");
        PbSliceModule.Push(l, (byte*)address, length, 0);
        return 1;
    }

    // The address of a string's bytes (valid while the string is alive) and its length.
    private static int ToUserData(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to get the address: argument 1 must be a string.");
        }
        nuint length;
        byte* p = BuiltinNative.ToLString(l, 1, &length);
        BuiltinNative.PushLightUserData(l, (IntPtr)p);
        BuiltinNative.PushInteger(l, (long)length);
        return 2;
    }

    private static (IntPtr Address, int Length) Memory(IntPtr l, int index, string operation)
    {
        IntPtr address;
        int type = BuiltinNative.Type(l, index);
        if (type == BuiltinNative.TLightUserData)
        {
            address = BuiltinNative.ToUserData(l, index);
        }
        else if (type == BuiltinNative.TNumber && BuiltinNative.TryGetInteger(l, index, out long integer))
        {
            address = (IntPtr)integer;
        }
        else
        {
            throw new LuaBuiltinException($"Failed to {operation}: argument {index} must be an address (light userdata or integer).");
        }
        if (!BuiltinNative.TryGetInteger(l, index + 1, out long length) || length < 0 || length > int.MaxValue)
        {
            throw new LuaBuiltinException($"Failed to {operation}: argument {index + 1} must be a length from 0 to {int.MaxValue}.");
        }
        if (address == IntPtr.Zero && length > 0)
        {
            throw new LuaBuiltinException($"Failed to {operation}: the address is null.");
        }
        return (address, (int)length);
    }
}
