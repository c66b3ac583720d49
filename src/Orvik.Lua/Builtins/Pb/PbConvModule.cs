/*
 * Builds the Lua table of the pb.conv module, whose functions convert one number between its field
 * value and the integer that stands for it on the wire. OpenModule fills the table from
 * s_functions; the integer conversions are long-to-long lambdas wrapped by Integer, while the
 * float and double ones reinterpret bits. Argument and Number read argument 1, or throw a
 * LuaBuiltinException inside the delegate handed to BuiltinHost.Guard.
 */
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>pb.conv</c> module: integers as the wire format carries them. <c>encode_*</c> gives the varint or fixed
/// value a field of that type writes, <c>decode_*</c> the field value a wire value stands for.
/// </summary>
internal static class PbConvModule
{
    /// <summary>
    /// The static array also keeps the delegates reachable while Lua holds pointers to them. The
    /// 32-bit casts keep the low 32 bits, so encode_uint32(-1) gives 4294967295; zigzag maps -1 to
    /// 1 and -2 to 3.
    /// </summary>
    private static readonly (string Name, LuaFunction Fn)[] s_functions =
    [
        ("encode_int32", Integer("encode_int32", v => (int)v)),
        ("decode_int32", Integer("decode_int32", v => (int)v)),
        ("encode_uint32", Integer("encode_uint32", v => (uint)v)),
        ("decode_uint32", Integer("decode_uint32", v => (uint)v)),
        ("encode_sint32", Integer("encode_sint32", v => (uint)(((int)v << 1) ^ ((int)v >> 31)))),
        ("decode_sint32", Integer("decode_sint32", v => (int)((uint)v >> 1) ^ -(int)((uint)v & 1))),
        ("encode_sint64", Integer("encode_sint64", v => (v << 1) ^ (v >> 63))),
        ("decode_sint64", Integer("decode_sint64", v => (long)((ulong)v >> 1) ^ -(v & 1))),
        ("encode_float", BuiltinHost.Guard(l => PushInteger(l, (uint)BitConverter.SingleToInt32Bits((float)Number(l, "encode_float"))))),
        ("decode_float", BuiltinHost.Guard(l => PushNumber(l, BitConverter.Int32BitsToSingle((int)Argument(l, "decode_float"))))),
        ("encode_double", BuiltinHost.Guard(l => PushInteger(l, BitConverter.DoubleToInt64Bits(Number(l, "encode_double"))))),
        ("decode_double", BuiltinHost.Guard(l => PushNumber(l, BitConverter.Int64BitsToDouble(Argument(l, "decode_double"))))),
    ];

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        BuiltinNative.CreateTable(l, 0, s_functions.Length);
        foreach ((string name, LuaFunction fn) in s_functions)
        {
            BuiltinHost.SetFunction(l, name, fn);
        }
        return 1;
    }

    private static LuaFunction Integer(string name, Func<long, long> convert) =>
        BuiltinHost.Guard(l => PushInteger(l, convert(Argument(l, name))));

    /// <summary>
    /// TryInteger returns null on success and otherwise the reason, which becomes the end of the
    /// message.
    /// </summary>
    private static long Argument(IntPtr l, string name) =>
        PbValues.TryInteger(l, 1, out long value) is { } reason
            ? throw new LuaBuiltinException($"Failed to convert with '{name}': argument 1 {reason}.")
            : value;

    /// <summary>
    /// Tests the Lua type itself, so a numeric string such as '1.5' is refused.
    /// </summary>
    private static double Number(IntPtr l, string name) =>
        BuiltinNative.Type(l, 1) == BuiltinNative.TNumber
            ? BuiltinNative.ToNumber(l, 1)
            : throw new LuaBuiltinException($"Failed to convert with '{name}': argument 1 must be a number.");

    private static int PushInteger(IntPtr l, long value)
    {
        BuiltinNative.PushInteger(l, value);
        return 1;
    }

    private static int PushNumber(IntPtr l, double value)
    {
        BuiltinNative.PushNumber(l, value);
        return 1;
    }
}
