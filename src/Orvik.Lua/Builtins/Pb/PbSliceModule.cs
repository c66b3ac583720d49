/*
 * Gives Lua scripts a userdata cursor for reading protobuf wire bytes by hand. New and Push create
 * a slice as a block of unmanaged memory that points straight into the bytes of a Lua string, and
 * the userdata's user value keeps that string alive. Each method first gets the block back through
 * Check, then works on the frame of the current level. Unpack moves the cursor, Enter and Leave
 * change the level, and Reset and Delete start over from level 0. Offsets are 0-based inside the
 * block and become 1-based where Lua sees them.
 */
using System.Runtime.InteropServices;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>pb.slice</c> module: a cursor over wire bytes for hand parsing. A slice keeps a stack of views;
/// <c>enter</c> narrows to a nested length-delimited value and <c>leave</c> returns to the enclosing view.
/// </summary>
internal static unsafe class PbSliceModule
{
    /// <summary>
    /// Frames has a fixed size, so this bounds the nesting: levels 0 to 31 in the block, 1 to 32
    /// for Lua.
    /// </summary>
    public const int MaxLevels = 32;

    private static ReadOnlySpan<byte> MetaKey => "orvik.pb.slice\0"u8;

    /// <summary>
    /// Lua holds only native pointers to these callbacks, so the static fields keep the delegates
    /// from being garbage collected.
    /// </summary>
    private static readonly LuaFunction s_new = BuiltinHost.Guard(New);
    private static readonly LuaFunction s_unpack = BuiltinHost.Guard(Unpack);
    private static readonly LuaFunction s_enter = BuiltinHost.Guard(Enter);
    private static readonly LuaFunction s_leave = BuiltinHost.Guard(Leave);
    private static readonly LuaFunction s_level = BuiltinHost.Guard(Level);
    private static readonly LuaFunction s_result = BuiltinHost.Guard(Result);
    private static readonly LuaFunction s_length = BuiltinHost.Guard(Length);
    private static readonly LuaFunction s_toString = BuiltinHost.Guard(ToText);
    private static readonly LuaFunction s_call = BuiltinHost.Guard(Call);
    private static readonly LuaFunction s_reset = BuiltinHost.Guard(Reset);
    private static readonly LuaFunction s_delete = BuiltinHost.Guard(Delete);
    private static readonly LuaFunction s_toHex = BuiltinHost.Guard(ToHex);

    public static readonly LuaFunction Open = OpenModule;

    [StructLayout(LayoutKind.Sequential)]
    private struct SliceData
    {
        /// <summary>
        /// Points into memory owned by Lua, so it is valid only while user value 1, or the caller
        /// of Push, keeps those bytes alive. It is null after Delete, with a length of zero.
        /// </summary>
        public byte* Data;
        /// <summary>
        /// Index of the current frame, counted from 0. Frames above it hold stale or uninitialised
        /// values until Enter writes them. In each live frame, start &lt;= cursor &lt;= end.
        /// </summary>
        public int Level;
        // Per level: start, end, cursor — offsets from Data.
        public fixed int Frames[MaxLevels * 3];
    }

    private static int OpenModule(IntPtr l)
    {
        EnsureMetatable(l);
        BuiltinNative.CreateTable(l, 0, 12);
        BuiltinHost.SetFunction(l, "new", s_new);
        // The module table gets the same functions as the slices, so slice.unpack(s, "v") and
        // s:unpack("v") are equivalent.
        SetMethods(l);
        // The module is callable: slice(...) is slice.new(...).
        BuiltinNative.CreateTable(l, 0, 1);
        BuiltinHost.SetFunction(l, "__call", s_call);
        BuiltinNative.SetMetatable(l, -2);
        return 1;
    }

    private static void SetMethods(IntPtr l)
    {
        BuiltinHost.SetFunction(l, "unpack", s_unpack);
        BuiltinHost.SetFunction(l, "enter", s_enter);
        BuiltinHost.SetFunction(l, "leave", s_leave);
        BuiltinHost.SetFunction(l, "level", s_level);
        BuiltinHost.SetFunction(l, "result", s_result);
        BuiltinHost.SetFunction(l, "reset", s_reset);
        BuiltinHost.SetFunction(l, "delete", s_delete);
        BuiltinHost.SetFunction(l, "tohex", s_toHex);
    }

    private static void EnsureMetatable(IntPtr l)
    {
        // The lookup pushes a value even when the key is missing, so both outcomes have to pop it.
        if (BuiltinNative.GetRegistryField(l, MetaKey) == BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 4);
        BuiltinNative.CreateTable(l, 0, 8);
        SetMethods(l);
        // The method table was built on top of the metatable, which is why the target is at -2.
        BuiltinNative.SetFieldUtf8(l, -2, "__index\0"u8);
        BuiltinHost.SetFunction(l, "__len", s_length);
        BuiltinHost.SetFunction(l, "__tostring", s_toString);
        BuiltinNative.PushText(l, "pb.Slice");
        BuiltinNative.SetFieldUtf8(l, -2, "__name\0"u8);
        BuiltinNative.SetRegistryField(l, MetaKey);
    }

    /// <summary>
    /// Pushes a slice over <paramref name="length"/> bytes at <paramref name="data"/>; <paramref name="anchor"/>
    /// (0 for none) is a stack index of a value kept alive with the slice, such as the Lua string it reads.
    /// </summary>
    public static void Push(IntPtr l, byte* data, int length, int anchor)
    {
        EnsureMetatable(l);
        // A relative index would point elsewhere once the userdata is pushed, so it is made
        // absolute first.
        anchor = anchor == 0 ? 0 : BuiltinNative.AbsIndex(l, anchor);
        // The new memory is not cleared. Init fills in the level 0 frame only, which is enough
        // because Enter writes a frame before it is used.
        var slice = (SliceData*)BuiltinNative.NewUserData(l, (nuint)sizeof(SliceData), 1);
        Init(slice, data, length);
        if (anchor != 0)
        {
            BuiltinNative.PushValue(l, anchor);
            BuiltinNative.SetIUserValue(l, -2, 1);
        }
        BuiltinNative.GetRegistryField(l, MetaKey);
        BuiltinNative.SetMetatable(l, -2);
    }

    private static void Init(SliceData* slice, byte* data, int length)
    {
        slice->Data = data;
        slice->Level = 0;
        slice->Frames[0] = 0;
        slice->Frames[1] = length;
        slice->Frames[2] = 0;
    }

    /// <summary>
    /// The unread bytes of the current view when the value at <paramref name="index"/> is a slice; pushes the
    /// value that keeps them alive (the slice's string) for the caller's frame.
    /// </summary>
    public static bool TryView(IntPtr l, int index, out ReadOnlySpan<byte> view)
    {
        view = default;
        SliceData* s = TryCheck(l, index);
        if (s == null)
        {
            return false;
        }
        // Pushed only on success; a false result leaves the stack as it was. The caller must keep
        // this value on the stack for as long as it reads the view.
        BuiltinNative.GetIUserValue(l, index, 1);
        int* frame = &s->Frames[s->Level * 3];
        view = new ReadOnlySpan<byte>(s->Data + frame[2], frame[1] - frame[2]);
        return true;
    }

    private static int Call(IntPtr l)
    {
        // __call passes the module table first.
        BuiltinNative.Remove(l, 1);
        return New(l);
    }

    /// <summary>
    /// Points an existing slice at a new string, or empties it when argument 2 is anything but a
    /// string, numbers included. Range can throw, and it runs before Init, so a bad range leaves
    /// the slice as it was.
    /// </summary>
    private static int Reset(IntPtr l)
    {
        SliceData* s = Check(l);
        if (BuiltinNative.Type(l, 2) == BuiltinNative.TString)
        {
            nuint length;
            byte* data = BuiltinNative.ToLString(l, 2, &length);
            (int start, int end) = Range(l, 3, checked((int)length));
            Init(s, data + start, end - start);
            BuiltinNative.PushValue(l, 2);
        }
        else
        {
            Init(s, null, 0);
            BuiltinNative.PushNil(l);
        }
        // Replaces the old anchor, which lets the previous string be collected. Until this point
        // the new string is held by its place on the stack.
        BuiltinNative.SetIUserValue(l, 1, 1);
        // Cuts the stack back to the slice itself, so that calls can be chained.
        BuiltinNative.SetTop(l, 1);
        return 1;
    }

    /// <summary>
    /// Drops the string without ending the slice, which stays usable as an empty view.
    /// </summary>
    private static int Delete(IntPtr l)
    {
        Init(Check(l), null, 0);
        BuiltinNative.PushNil(l);
        BuiltinNative.SetIUserValue(l, 1, 1);
        return 0;
    }

    private static int ToHex(IntPtr l)
    {
        SliceData* s = Check(l);
        int* frame = &s->Frames[s->Level * 3];
        var rest = new ReadOnlySpan<byte>(s->Data + frame[2], frame[1] - frame[2]);
        (int start, int end) = Range(l, 2, rest.Length);
        BuiltinNative.PushText(l, PbModule.Hex(rest[start..end]));
        return 1;
    }

    private static int New(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to create slice: argument 1 must be a string.");
        }
        nuint length;
        byte* data = BuiltinNative.ToLString(l, 1, &length);
        (int start, int end) = Range(l, 2, checked((int)length));
        Push(l, data + start, end - start, 1);
        return 1;
    }

    /// <summary>Lua-style 1-based inclusive range [i, j] with negative indices from the end, as start and end offsets.</summary>
    public static (int Start, int End) Range(IntPtr l, int index, int length)
    {
        long i = OptInteger(l, index, 1);
        long j = OptInteger(l, index + 1, length);
        if (i < 0)
        {
            i = Math.Max(length + i + 1, 1);
        }
        else if (i == 0)
        {
            i = 1;
        }
        if (j < 0)
        {
            j = length + j + 1;
        }
        else if (j > length)
        {
            j = length;
        }
        return i > j ? (0, 0) : ((int)i - 1, (int)j);
    }

    private static long OptInteger(IntPtr l, int index, long fallback)
    {
        int type = BuiltinNative.Type(l, index);
        if (type is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            return fallback;
        }
        // A numeric string is refused as well, since the type must be number.
        if (type != BuiltinNative.TNumber || !BuiltinNative.TryGetInteger(l, index, out long value))
        {
            throw new LuaBuiltinException($"Failed to read slice: argument {index} must be an integer.");
        }
        return value;
    }

    private static SliceData* TryCheck(IntPtr l, int index)
    {
        if (BuiltinNative.Type(l, index) == BuiltinNative.TUserData && BuiltinNative.GetMetatable(l, index) != 0)
        {
            BuiltinNative.GetRegistryField(l, MetaKey);
            bool ok = BuiltinNative.RawEqual(l, -1, -2) != 0;
            // Both metatables are popped before the index is used again, so a negative index still
            // refers to the same value.
            BuiltinNative.Pop(l, 2);
            if (ok)
            {
                return (SliceData*)BuiltinNative.ToUserData(l, index);
            }
        }
        return null;
    }

    private static SliceData* Check(IntPtr l)
    {
        SliceData* s = TryCheck(l, 1);
        return s != null ? s : throw new LuaBuiltinException("Failed to use slice: argument 1 must be a slice.");
    }

    private static int Unpack(IntPtr l)
    {
        SliceData* s = Check(l);
        if (BuiltinNative.Type(l, 2) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to unpack slice: argument 2 must be a format string.");
        }
        // The format string stays on the stack, and Lua strings never move, so its bytes are read in place.
        ReadOnlySpan<byte> format = BuiltinNative.ToSpan(l, 2);
        int* frame = &s->Frames[s->Level * 3];
        int start = frame[0];
        int end = frame[1];
        // The second argument makes the reader count from the start of the view, so '@', '*', '+'
        // and the error positions all share one scale.
        var reader = new WireReader(new ReadOnlySpan<byte>(s->Data + frame[2], end - frame[2]), frame[2] - start);
        int arg = 3;
        int results = 0;
        try
        {
            foreach (byte code in format)
            {
                if (BuiltinNative.CheckStack(l, 2) == 0)
                {
                    throw new LuaBuiltinException("Failed to unpack slice: too many results.");
                }
                results++;
                switch (code)
                {
                    case (byte)'v': BuiltinNative.PushInteger(l, (long)reader.ReadVarint()); break;
                    case (byte)'d': BuiltinNative.PushInteger(l, reader.ReadFixed32()); break;
                    case (byte)'q': BuiltinNative.PushInteger(l, (long)reader.ReadFixed64()); break;
                    case (byte)'s': BuiltinNative.PushBytes(l, reader.ReadLengthDelimited()); break;
                    case (byte)'c':
                        long count = OptInteger(l, arg++, -1);
                        // Counts that do not fit an int become -1, so the cast cannot wrap them
                        // into a plausible length.
                        BuiltinNative.PushBytes(l, reader.ReadRaw(count is < 0 or > int.MaxValue ? -1 : (int)count));
                        break;
                    case (byte)'b': BuiltinNative.PushBoolean(l, reader.ReadVarint() != 0 ? 1 : 0); break;
                    case (byte)'f': BuiltinNative.PushNumber(l, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32())); break;
                    case (byte)'F': BuiltinNative.PushNumber(l, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64())); break;
                    // Keeps the low 32 bits as a signed number, so -1 sent as a 64-bit varint
                    // comes back as -1; 'u' returns 4294967295 for the same bytes.
                    case (byte)'i': BuiltinNative.PushInteger(l, (int)reader.ReadVarint()); break;
                    case (byte)'j':
                        uint z = (uint)reader.ReadVarint();
                        // Undoes zigzag coding: z = 3 gives 1 ^ -1 = -2, and z = 4 gives 2 ^ 0 =
                        // 2.
                        BuiltinNative.PushInteger(l, (int)(z >> 1) ^ -(int)(z & 1));
                        break;
                    case (byte)'u': BuiltinNative.PushInteger(l, (uint)reader.ReadVarint()); break;
                    case (byte)'x': BuiltinNative.PushInteger(l, reader.ReadFixed32()); break;
                    case (byte)'y': BuiltinNative.PushInteger(l, (int)reader.ReadFixed32()); break;
                    case (byte)'I': BuiltinNative.PushInteger(l, (long)reader.ReadVarint()); break;
                    case (byte)'J':
                        ulong zz = reader.ReadVarint();
                        BuiltinNative.PushInteger(l, (long)(zz >> 1) ^ -(long)(zz & 1));
                        break;
                    // Lua integers are signed, so values from 2^63 up appear negative.
                    case (byte)'U': BuiltinNative.PushInteger(l, (long)reader.ReadVarint()); break;
                    case (byte)'X': BuiltinNative.PushInteger(l, (long)reader.ReadFixed64()); break;
                    case (byte)'Y': BuiltinNative.PushInteger(l, (long)reader.ReadFixed64()); break;
                    case (byte)'@': BuiltinNative.PushInteger(l, reader.Offset + 1); break;
                    case (byte)'*':
                    case (byte)'+':
                        long target = OptInteger(l, arg++, 0);
                        // '*' takes a 1-based position and '+' a distance from the current one. At
                        // offset 4, '*' with 3 and '+' with -2 both lead to offset 2. Without an
                        // argument '+' stays put and '*' is refused.
                        long position = code == '*' ? target - 1 : reader.Offset + target;
                        // A position equal to the view's length is allowed and means that
                        // everything has been read.
                        if (position < 0 || position > end - start)
                        {
                            throw new LuaBuiltinException($"Failed to unpack slice: position {position + 1} is outside the slice.");
                        }
                        reader = new WireReader(new ReadOnlySpan<byte>(s->Data + start + position, end - start - (int)position), (int)position);
                        // Moves push nothing, so the count raised at the top of the loop is taken
                        // back.
                        results--;
                        break;
                    case (byte)' ':
                        results--;
                        break;
                    default:
                        throw new LuaBuiltinException($"Failed to unpack slice: unknown format '{(char)code}'.");
                }
            }
        }
        catch (PbWireException e)
        {
            throw new LuaBuiltinException($"Failed to unpack slice: {e.Message} at position {e.Offset + 1}.");
        }
        // Converts from the view's scale back to an offset from Data, as the frames store it.
        frame[2] = start + reader.Offset;
        return results;
    }

    private static int Enter(IntPtr l)
    {
        SliceData* s = Check(l);
        if (s->Level + 1 >= MaxLevels)
        {
            throw new LuaBuiltinException($"Failed to enter slice: more than {MaxLevels} levels.");
        }
        int* frame = &s->Frames[s->Level * 3];
        int start, end;
        if (BuiltinNative.Type(l, 2) is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            var reader = new WireReader(new ReadOnlySpan<byte>(s->Data + frame[2], frame[1] - frame[2]));
            try
            {
                int before = reader.Offset;
                ReadOnlySpan<byte> bytes = reader.ReadLengthDelimited();
                // Steps back from the end of the value to skip its length prefix. With the cursor
                // at 10 and a one-byte prefix saying 3, the reader stops at 4, so start = 10 + 4 -
                // 3 - 0 = 11 and end = 14.
                start = frame[2] + reader.Offset - bytes.Length - before;
                end = start + bytes.Length;
            }
            catch (PbWireException e)
            {
                // This reader starts at the cursor, so the distance from the view's start is added
                // to its offset.
                throw new LuaBuiltinException($"Failed to enter slice: {e.Message} at position {frame[2] - frame[0] + e.Offset + 1}.");
            }
            // Moves the outer cursor past the value, so reading goes on behind it after Leave.
            frame[2] = end;
        }
        else
        {
            (int i, int j) = Range(l, 2, frame[1] - frame[0]);
            start = frame[0] + i;
            end = frame[0] + j;
        }
        // Raised only once the bounds are known, so a failed enter changes nothing.
        s->Level++;
        int* inner = &s->Frames[s->Level * 3];
        inner[0] = start;
        inner[1] = end;
        inner[2] = start;
        BuiltinNative.SetTop(l, 1);
        return 1;
    }

    private static int Leave(IntPtr l)
    {
        SliceData* s = Check(l);
        long levels = OptInteger(l, 2, 1);
        // Clamped at both ends: a negative count leaves nothing, and one that is too large stops
        // at the outermost level. The frames returned to still hold their own cursors.
        s->Level = (int)Math.Max(0, s->Level - Math.Max(0, levels));
        BuiltinNative.SetTop(l, 1);
        BuiltinNative.PushInteger(l, s->Level + 1);
        return 2;
    }

    // s:level(): the number of levels; s:level(n): position, start and end of level n (1-based offsets of the data).
    private static int Level(IntPtr l)
    {
        SliceData* s = Check(l);
        if (BuiltinNative.Type(l, 2) is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            BuiltinNative.PushInteger(l, s->Level + 1);
            return 1;
        }
        long n = OptInteger(l, 2, 0);
        if (n < 0)
        {
            // Negative numbers count from the innermost level: with three levels, s->Level is 2
            // and -1 becomes 3.
            n += s->Level + 2;
        }
        if (n < 1 || n > s->Level + 1)
        {
            BuiltinNative.PushNil(l);
            return 1;
        }
        int* frame = &s->Frames[(n - 1) * 3];
        BuiltinNative.PushInteger(l, frame[2] + 1);
        BuiltinNative.PushInteger(l, frame[0] + 1);
        // No 1 is added, because an exclusive 0-based end equals an inclusive 1-based one.
        BuiltinNative.PushInteger(l, frame[1]);
        return 3;
    }

    private static int Result(IntPtr l)
    {
        SliceData* s = Check(l);
        int* frame = &s->Frames[s->Level * 3];
        (int start, int end) = Range(l, 2, frame[1] - frame[2]);
        BuiltinNative.PushLString(l, s->Data + frame[2] + start, (nuint)(end - start));
        return 1;
    }

    private static int Length(IntPtr l)
    {
        SliceData* s = Check(l);
        int* frame = &s->Frames[s->Level * 3];
        // Counts unread bytes, so #s shrinks as Unpack advances.
        BuiltinNative.PushInteger(l, frame[1] - frame[2]);
        return 1;
    }

    private static int ToText(IntPtr l)
    {
        SliceData* s = Check(l);
        int* frame = &s->Frames[s->Level * 3];
        // Position and size are relative to the current view, unlike the numbers from Level, which
        // count from the start of the data.
        BuiltinNative.PushText(l, $"pb.slice: level {s->Level + 1}, position {frame[2] - frame[0] + 1} of {frame[1] - frame[0]}");
        return 1;
    }
}
