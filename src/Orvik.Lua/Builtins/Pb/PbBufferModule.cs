/*
 * Exposes managed PbBuffer objects to Lua as userdata that hold a GCHandle. OpenModule builds the
 * module table and the shared metatable; New allocates the handle, TryBuffer turns a userdata back
 * into its object, and Release frees the handle when Lua collects the userdata. The buffer methods
 * fetch their object from argument 1 through Check, work on its WireWriter, and return the number
 * of results they leave on the Lua stack.
 */
using System.Runtime.InteropServices;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>pb.buffer</c> module: a byte buffer written with the same format letters that <c>pb.slice</c> reads,
/// plus "(" ... ")" for a length-delimited value and "#" to insert a length at an offset.
/// </summary>
internal static class PbBufferModule
{
    private static ReadOnlySpan<byte> MetaKey => "orvik.pb.buffer\0"u8;

    /// <summary>
    /// Static fields keep these delegates reachable: Lua holds native function pointers to them,
    /// which the garbage collector can't see.
    /// </summary>
    private static readonly LuaFunction s_new = BuiltinHost.Guard(New);
    private static readonly LuaFunction s_call = BuiltinHost.Guard(Call);
    private static readonly LuaFunction s_reset = BuiltinHost.Guard(Reset);
    private static readonly LuaFunction s_delete = BuiltinHost.Guard(Delete);
    private static readonly LuaFunction s_pack = BuiltinHost.Guard(Pack);
    private static readonly LuaFunction s_result = BuiltinHost.Guard(Result);
    private static readonly LuaFunction s_toHex = BuiltinHost.Guard(ToHex);
    private static readonly LuaFunction s_length = BuiltinHost.Guard(Length);
    private static readonly LuaFunction s_toString = BuiltinHost.Guard(ToText);
    private static readonly LuaFunction s_release = Release;

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        PushMetatable(l);
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 8);
        // The same functions sit here and behind the metatable's __index, so buffer.pack(b, ...)
        // and b:pack(...) reach the same code.
        SetMethods(l);
        BuiltinHost.SetFunction(l, "new", s_new);
        // The module is callable: buffer(...) is buffer.new(...).
        BuiltinNative.CreateTable(l, 0, 1);
        BuiltinHost.SetFunction(l, "__call", s_call);
        BuiltinNative.SetMetatable(l, -2);
        return 1;
    }

    private static void SetMethods(IntPtr l)
    {
        BuiltinHost.SetFunction(l, "reset", s_reset);
        BuiltinHost.SetFunction(l, "delete", s_delete);
        BuiltinHost.SetFunction(l, "pack", s_pack);
        BuiltinHost.SetFunction(l, "result", s_result);
        BuiltinHost.SetFunction(l, "tohex", s_toHex);
    }

    /// <summary>
    /// Leaves the metatable on top of the stack on both paths. The first call builds it and later
    /// ones find it in the registry.
    /// </summary>
    private static void PushMetatable(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, MetaKey) == BuiltinNative.TTable)
        {
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 6);
        BuiltinNative.CreateTable(l, 0, 6);
        SetMethods(l);
        BuiltinNative.SetFieldUtf8(l, -2, "__index\0"u8);
        BuiltinHost.SetFunction(l, "__len", s_length);
        BuiltinHost.SetFunction(l, "__tostring", s_toString);
        BuiltinHost.SetFunction(l, "__gc", s_release);
        BuiltinNative.PushText(l, "pb.Buffer");
        BuiltinNative.SetFieldUtf8(l, -2, "__name\0"u8);
        // Storing in the registry pops a value, so a copy is pushed to leave one for the caller.
        BuiltinNative.PushValue(l, -1);
        BuiltinNative.SetRegistryField(l, MetaKey);
    }

    /// <summary>The buffer held by the userdata at <paramref name="index"/>, or null.</summary>
    public static PbBuffer? TryBuffer(IntPtr l, int index)
    {
        if (BuiltinNative.Type(l, index) != BuiltinNative.TUserData || BuiltinNative.GetMetatable(l, index) == 0)
        {
            return null;
        }
        // The block is read as a handle after its metatable proves to be this module's, because
        // userdata of other kinds holds other data.
        BuiltinNative.GetRegistryField(l, MetaKey);
        bool ok = BuiltinNative.RawEqual(l, -1, -2) != 0;
        BuiltinNative.Pop(l, 2);
        if (!ok)
        {
            return null;
        }
        IntPtr handle = Marshal.ReadIntPtr(BuiltinNative.ToUserData(l, index));
        return handle == IntPtr.Zero ? null : (PbBuffer?)GCHandle.FromIntPtr(handle).Target;
    }

    private static PbBuffer Check(IntPtr l) =>
        TryBuffer(l, 1) ?? throw new LuaBuiltinException("Failed to use buffer: argument 1 must be a buffer.");

    private static int Call(IntPtr l)
    {
        // __call passes the module table first.
        BuiltinNative.Remove(l, 1);
        return New(l);
    }

    private static int New(IntPtr l)
    {
        int args = BuiltinNative.GetTop(l);
        var buffer = new PbBuffer();
        // Runs before the userdata exists, so a bad argument throws with no handle to free.
        AppendStrings(l, buffer, 1, args, "create buffer");
        IntPtr block = BuiltinNative.NewUserData(l, (nuint)IntPtr.Size, 0);
        // The block is zeroed before the metatable brings in __gc, so a collection or error in
        // between finds no stray handle. The GCHandle comes last, when Release can already reach
        // it.
        Marshal.WriteIntPtr(block, IntPtr.Zero);
        PushMetatable(l);
        BuiltinNative.SetMetatable(l, -2);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(buffer)));
        return 1;
    }

    /// <summary>
    /// Numbers are refused, not converted. An empty range, as in buffer.new(), adds nothing.
    /// Strings before a bad one are already appended when it throws.
    /// </summary>
    private static void AppendStrings(IntPtr l, PbBuffer buffer, int from, int to, string operation)
    {
        for (int i = from; i <= to; i++)
        {
            if (BuiltinNative.Type(l, i) != BuiltinNative.TString)
            {
                throw new LuaBuiltinException($"Failed to {operation}: argument {i} must be a string.");
            }
            buffer.Writer.Raw(BuiltinNative.ToSpan(l, i));
        }
    }

    private static int Release(IntPtr l)
    {
        IntPtr block = BuiltinNative.ToUserData(l, 1);
        if (block != IntPtr.Zero && Marshal.ReadIntPtr(block) is var handle && handle != IntPtr.Zero)
        {
            // Clearing the slot first makes a second call do nothing and lets TryBuffer return
            // null from then on.
            Marshal.WriteIntPtr(block, IntPtr.Zero);
            GCHandle.FromIntPtr(handle).Free();
        }
        return 0;
    }

    private static int Reset(IntPtr l)
    {
        PbBuffer buffer = Check(l);
        buffer.Writer.Reset();
        AppendStrings(l, buffer, 2, BuiltinNative.GetTop(l), "reset buffer");
        BuiltinNative.SetTop(l, 1);
        return 1;
    }

    /// <summary>
    /// Resets the writer but keeps the handle, so the userdata still works afterwards; Release
    /// frees the handle later.
    /// </summary>
    private static int Delete(IntPtr l)
    {
        Check(l).Writer.Reset();
        return 0;
    }

    private static int Length(IntPtr l)
    {
        BuiltinNative.PushInteger(l, Check(l).Written.Length);
        return 1;
    }

    private static int ToText(IntPtr l)
    {
        BuiltinNative.PushText(l, $"pb.Buffer: {Check(l).Written.Length} bytes");
        return 1;
    }

    private static int Result(IntPtr l)
    {
        ReadOnlySpan<byte> bytes = Check(l).Written;
        (int start, int end) = PbSliceModule.Range(l, 2, bytes.Length);
        // The range is zero-based with an exclusive end: 0 and 3 give the first three bytes.
        BuiltinNative.PushBytes(l, bytes[start..end]);
        return 1;
    }

    private static int ToHex(IntPtr l)
    {
        ReadOnlySpan<byte> bytes = Check(l).Written;
        (int start, int end) = PbSliceModule.Range(l, 2, bytes.Length);
        BuiltinNative.PushText(l, PbModule.Hex(bytes[start..end]));
        return 1;
    }

    /// <summary>
    /// Reads the format from left to right and takes values from argument 3 on. Each is written at
    /// once, so when a later letter throws, the earlier bytes stay in the buffer. Surplus arguments
    /// are ignored.
    /// </summary>
    private static int Pack(IntPtr l)
    {
        PbBuffer buffer = Check(l);
        if (BuiltinNative.Type(l, 2) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to pack buffer: argument 2 must be a format string.");
        }
        string format = BuiltinNative.ToText(l, 2)!;
        WireWriter w = buffer.Writer;
        // A stack of the groups still open; its size caps how deep '(' can nest.
        Span<int> marks = stackalloc int[PbSliceModule.MaxLevels];
        int open = 0;
        int arg = 3;
        foreach (char code in format)
        {
            switch (code)
            {
                case ' ':
                    continue;
                case '(':
                    if (open == marks.Length)
                    {
                        throw new LuaBuiltinException($"Failed to pack buffer: more than {marks.Length} nested '('.");
                    }
                    marks[open++] = w.BeginLength();
                    continue;
                case ')':
                    if (open == 0)
                    {
                        throw new LuaBuiltinException("Failed to pack buffer: ')' without '('.");
                    }
                    // Closes the innermost group: in "((v)v)" the first ')' ends the second '('.
                    w.EndLength(marks[--open]);
                    continue;
                case '#':
                    // Lua offsets start at 1, so 1 becomes 0, and 0 becomes -1. Clamping before
                    // the cast keeps a huge offset from wrapping into a small one.
                    w.InsertLength((int)Math.Clamp(Integer(l, arg++, code) - 1, -1, int.MaxValue));
                    continue;
            }
            // The cases above continue with the next letter, so spaces and brackets use up no
            // argument.
            int v = arg++;
            switch (code)
            {
                case 'v': case 'I': case 'U': w.Varint((ulong)Integer(l, v, code)); break;
                // Keeps the low 32 bits and sign-extends them to 64, as protobuf does for int32:
                // -1 becomes a ten-byte varint, where 'u' writes 4294967295 in five.
                case 'i': w.Varint((ulong)(long)(int)Integer(l, v, code)); break;
                case 'u': w.Varint((uint)Integer(l, v, code)); break;
                case 'j':
                    // Zigzag keeps small negative numbers short: -1 gives -2 ^ -1 = 1, 1 gives 2
                    // and -2 gives 3.
                    int x = (int)Integer(l, v, code);
                    w.Varint((uint)((x << 1) ^ (x >> 31)));
                    break;
                case 'J':
                    long y = Integer(l, v, code);
                    w.Varint((ulong)((y << 1) ^ (y >> 63)));
                    break;
                // Signed and unsigned values can share a case because the cast keeps the low 32
                // bits: -1 is stored as four 0xFF bytes.
                case 'd': case 'x': case 'y': w.Fixed32((uint)Integer(l, v, code)); break;
                case 'q': case 'X': case 'Y': w.Fixed64((ulong)Integer(l, v, code)); break;
                // Follows Lua truth: nil, false or a missing argument writes 0, while the number 0
                // writes 1.
                case 'b': w.Varint(BuiltinNative.ToBoolean(l, v) != 0 ? 1UL : 0UL); break;
                case 'f': w.Fixed32((uint)BitConverter.SingleToInt32Bits((float)Number(l, v, code))); break;
                case 'F': w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(Number(l, v, code))); break;
                // 's' puts the length first, so "ab" becomes 02 61 62; 'c' adds the bytes alone.
                case 's': w.LengthDelimited(Bytes(l, v, code)); break;
                case 'c': w.Raw(Bytes(l, v, code)); break;
                default:
                    throw new LuaBuiltinException($"Failed to pack buffer: unknown format '{code}'.");
            }
        }
        if (open != 0)
        {
            throw new LuaBuiltinException("Failed to pack buffer: '(' without ')'.");
        }
        BuiltinNative.SetTop(l, 1);
        return 1;
    }

    /// <summary>
    /// TryInteger returns null on success, otherwise the reason that completes the message.
    /// </summary>
    private static long Integer(IntPtr l, int index, char code) =>
        PbValues.TryInteger(l, index, out long value) is { } reason
            ? throw new LuaBuiltinException($"Failed to pack buffer: '{code}' (argument {index}) {reason}.")
            : value;

    /// <summary>
    /// Testing the Lua type refuses a numeric string such as "12", which Lua itself would convert.
    /// </summary>
    private static double Number(IntPtr l, int index, char code) =>
        BuiltinNative.Type(l, index) == BuiltinNative.TNumber
            ? BuiltinNative.ToNumber(l, index)
            : throw new LuaBuiltinException($"Failed to pack buffer: '{code}' (argument {index}) expects a number.");

    private static ReadOnlySpan<byte> Bytes(IntPtr l, int index, char code) =>
        BuiltinNative.Type(l, index) == BuiltinNative.TString
            ? BuiltinNative.ToSpan(l, index)
            : throw new LuaBuiltinException($"Failed to pack buffer: '{code}' (argument {index}) expects a string.");
}
