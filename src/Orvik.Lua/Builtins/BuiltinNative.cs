/*
 * Gives the codecs stack-level access to the Lua C API: imports that map one to one onto native
 * functions, and small managed helpers over them that add pinning, UTF-8 conversion and index
 * handling. The class keeps no state of its own; everything passes through the Lua stack of the
 * state handed in, so each call depends on what earlier calls left on top. Text goes out from
 * PushText through PushBytes to PushLString, and comes back through ToLString as a span or a
 * string. The raw table entries bypass metamethods, while GetField and SetField honour them.
 */
using System.Runtime.InteropServices;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Direct entry points of the native Lua library for the codecs: they read string bytes in place and push
/// spans without the per-call UTF-16 conversions and allocations of the managed wrapper.
/// Entries marked <see cref="SuppressGCTransitionAttribute"/> never run a Lua collection step, so they cannot
/// re-enter managed code through a finalizer; <c>lua_tolstring</c> keeps that promise only for values that are
/// already strings, which is the only way it is called here.
/// </summary>
internal static unsafe partial class BuiltinNative
{
    private const string Library = "lua54";

    /// <summary>
    /// Pseudo-index of the registry in Lua 5.4, -(1000000 + 1000) with the default stack limit; it
    /// and the type tags below must match the native library.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Reported by Type for an index that holds no stack slot, as opposed to TNil for a slot
    /// holding nil.
    /// </summary>
    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserData = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserData = 7;

    [LibraryImport(Library, EntryPoint = "lua_gettop")]
    [SuppressGCTransition]
    public static partial int GetTop(IntPtr l);

    [LibraryImport(Library, EntryPoint = "lua_settop")]
    public static partial void SetTop(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_absindex")]
    [SuppressGCTransition]
    public static partial int AbsIndex(IntPtr l, int index);

    /// <summary>
    /// Returns 0 instead of raising when the stack cannot grow by n slots. Pushes do not grow the
    /// stack themselves, so deep or long pushes must reserve room here first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_checkstack")]
    public static partial int CheckStack(IntPtr l, int n);

    [LibraryImport(Library, EntryPoint = "lua_type")]
    [SuppressGCTransition]
    public static partial int Type(IntPtr l, int index);

    /// <summary>
    /// Tests the number's subtype without converting: 3 passes, while 3.0 and the string "3" do
    /// not.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_isinteger")]
    [SuppressGCTransition]
    public static partial int IsInteger(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx")]
    [SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr l, int index, int* isNum);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx")]
    [SuppressGCTransition]
    public static partial double ToNumberX(IntPtr l, int index, int* isNum);

    [LibraryImport(Library, EntryPoint = "lua_toboolean")]
    [SuppressGCTransition]
    public static partial int ToBoolean(IntPtr l, int index);

    /// <summary>
    /// The value must already be a string: a number would be converted in place, which allocates
    /// and also confuses a running Next over that key.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    [SuppressGCTransition]
    public static partial byte* ToLString(IntPtr l, int index, nuint* length);

    [LibraryImport(Library, EntryPoint = "lua_touserdata")]
    [SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_topointer")]
    [SuppressGCTransition]
    public static partial IntPtr ToPointer(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawlen")]
    [SuppressGCTransition]
    public static partial ulong RawLen(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawequal")]
    [SuppressGCTransition]
    public static partial int RawEqual(IntPtr l, int index1, int index2);

    [LibraryImport(Library, EntryPoint = "lua_pushnil")]
    [SuppressGCTransition]
    public static partial void PushNil(IntPtr l);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber")]
    [SuppressGCTransition]
    public static partial void PushNumber(IntPtr l, double n);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger")]
    [SuppressGCTransition]
    public static partial void PushInteger(IntPtr l, long n);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    public static partial byte* PushLString(IntPtr l, byte* s, nuint length);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean")]
    [SuppressGCTransition]
    public static partial void PushBoolean(IntPtr l, int b);

    [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata")]
    [SuppressGCTransition]
    public static partial void PushLightUserData(IntPtr l, IntPtr p);

    [LibraryImport(Library, EntryPoint = "lua_pushvalue")]
    [SuppressGCTransition]
    public static partial void PushValue(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rotate")]
    [SuppressGCTransition]
    public static partial void Rotate(IntPtr l, int index, int n);

    [LibraryImport(Library, EntryPoint = "lua_copy")]
    [SuppressGCTransition]
    public static partial void Copy(IntPtr l, int from, int to);

    [LibraryImport(Library, EntryPoint = "lua_createtable")]
    public static partial void CreateTable(IntPtr l, int narr, int nrec);

    [LibraryImport(Library, EntryPoint = "lua_rawget")]
    [SuppressGCTransition]
    public static partial int RawGet(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawgeti")]
    [SuppressGCTransition]
    public static partial int RawGetI(IntPtr l, int index, long n);

    /// <summary>
    /// Pops the key and the value, with the value on top. The key must not be nil or NaN, which Lua
    /// answers with an error.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_rawset")]
    [SuppressGCTransition]
    public static partial void RawSet(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawseti")]
    [SuppressGCTransition]
    public static partial void RawSetI(IntPtr l, int index, long n);

    [LibraryImport(Library, EntryPoint = "lua_getfield")]
    public static partial int GetField(IntPtr l, int index, byte* key);

    [LibraryImport(Library, EntryPoint = "lua_setfield")]
    public static partial void SetField(IntPtr l, int index, byte* key);

    /// <summary>
    /// Pops a key and pushes the following key and value, or returns 0 and pushes nothing at the
    /// end. Start with a nil key, and leave the key on top before each further call.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_next")]
    [SuppressGCTransition]
    public static partial int Next(IntPtr l, int index);

    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_getmetatable")]
    [SuppressGCTransition]
    public static partial int GetMetatable(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_setmetatable")]
    [SuppressGCTransition]
    public static partial int SetMetatable(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_newuserdatauv")]
    public static partial IntPtr NewUserData(IntPtr l, nuint size, int userValues);

    [LibraryImport(Library, EntryPoint = "lua_getiuservalue")]
    [SuppressGCTransition]
    public static partial int GetIUserValue(IntPtr l, int index, int n);

    [LibraryImport(Library, EntryPoint = "lua_setiuservalue")]
    public static partial int SetIUserValue(IntPtr l, int index, int n);

    /// <summary>
    /// An errfunc of 0 leaves the error value as it was raised, and a null k means there is no
    /// continuation, so the called function cannot yield across this call.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_pcallk")]
    private static partial int PCallK(IntPtr l, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    [LibraryImport(Library, EntryPoint = "luaL_ref")]
    public static partial int Ref(IntPtr l, int t);

    [LibraryImport(Library, EntryPoint = "luaL_unref")]
    public static partial void Unref(IntPtr l, int t, int r);

    /// <summary>A protected call: a Lua error ends inside it (status not 0, message on top), never past this frame.</summary>
    public static int PCall(IntPtr l, int nargs, int nresults) => PCallK(l, nargs, nresults, 0, IntPtr.Zero, IntPtr.Zero);

    /// <summary>
    /// A negative top counts from the current one: n = 1 gives -2, so the second value becomes the
    /// top, and n = 0 gives -1, which changes nothing.
    /// </summary>
    public static void Pop(IntPtr l, int n) => SetTop(l, -n - 1);

    public static void Remove(IntPtr l, int index)
    {
        // Rotating by -1 brings the value to the top and shifts those above it down: a, b, c with
        // index 1 becomes b, c, a, and the pop leaves b, c.
        Rotate(l, index, -1);
        Pop(l, 1);
    }

    /// <summary>
    /// Moves the top value down to the index and shifts the rest up: a, b, c with index 1 becomes
    /// c, a, b.
    /// </summary>
    public static void Insert(IntPtr l, int index) => Rotate(l, index, 1);

    /// <summary>Moves the top value into <paramref name="index"/>, popping it.</summary>
    public static void Replace(IntPtr l, int index)
    {
        // Copied before the pop, so a relative index still counts the value being moved: a, b, c
        // with index -2 ends as a, c.
        Copy(l, -1, index);
        Pop(l, 1);
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // The pin is needed only during the call because Lua copies the bytes. An empty span pins
        // as null with length 0, which pushes an empty string.
        fixed (byte* p = bytes)
        {
            PushLString(l, p, (nuint)bytes.Length);
        }
    }

    /// <summary>Pushes a string known to be ASCII/UTF-16 text as UTF-8.</summary>
    public static void PushText(IntPtr l, string text)
    {
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        // The worst case is 3 * (length + 1) bytes, so up to 169 characters (510 bytes) use the
        // stack buffer, and 170 (513) take an array.
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
            PushBytes(l, buffer[..n]);
        }
        else
        {
            PushBytes(l, System.Text.Encoding.UTF8.GetBytes(text));
        }
    }

    /// <summary>The bytes of the string at <paramref name="index"/>, valid while it stays on the stack.</summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr l, int index)
    {
        nuint length;
        byte* p = ToLString(l, index, &length);
        // A null pointer yields an empty span, which looks the same as an empty string. The
        // checked cast throws for a length beyond int instead of wrapping.
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)length));
    }

    /// <summary>
    /// Decodes into a managed copy that outlives the stack slot, and gives null where ToSpan would
    /// give an empty span.
    /// </summary>
    public static string? ToText(IntPtr l, int index)
    {
        nuint length;
        byte* p = ToLString(l, index, &length);
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, checked((int)length));
    }

    public static bool TryGetInteger(IntPtr l, int index, out long value)
    {
        int ok;
        value = ToIntegerX(l, index, &ok);
        // Success follows Lua's conversion rules, not the type: 3.0 and "10" succeed as 3 and 10,
        // while 3.5 fails and leaves value at 0.
        return ok != 0;
    }

    public static double ToNumber(IntPtr l, int index)
    {
        int ok;
        // The success flag is dropped, so a value that cannot be converted reads as 0; check the
        // type first where that matters.
        return ToNumberX(l, index, &ok);
    }

    /// <summary>Registry field access by a UTF-8 key literal.</summary>
    public static int GetRegistryField(IntPtr l, ReadOnlySpan<byte> keyWithZero)
    {
        fixed (byte* k = keyWithZero)
        {
            // Only the pointer is passed, so the key must end with a zero byte. One value is
            // pushed even when the field is absent (nil), and the caller has to pop it.
            return GetField(l, RegistryIndex, k);
        }
    }

    /// <summary>
    /// Pops the top value and stores it under the zero-terminated key.
    /// </summary>
    public static void SetRegistryField(IntPtr l, ReadOnlySpan<byte> keyWithZero)
    {
        fixed (byte* k = keyWithZero)
        {
            SetField(l, RegistryIndex, k);
        }
    }

    /// <summary>
    /// <c>t[key]</c> without metamethods (user tables must not run Lua code that could raise through this frame);
    /// <paramref name="key"/> is UTF-8 and may end with a terminating zero, which is not part of the key.
    /// </summary>
    public static int RawGetField(IntPtr l, int index, ReadOnlySpan<byte> key)
    {
        // Made absolute before the key is pushed, since -1 would otherwise mean the key itself.
        // RawGet then replaces the key with the result, so the stack grows by one.
        index = AbsIndex(l, index);
        PushBytes(l, key.Length > 0 && key[^1] == 0 ? key[..^1] : key);
        return RawGet(l, index);
    }

    /// <summary>
    /// Pops the top value into the field. A relative index counts that value, so a table directly
    /// below it is -2, and unlike RawGetField this can run a metamethod.
    /// </summary>
    public static void SetFieldUtf8(IntPtr l, int index, ReadOnlySpan<byte> keyWithZero)
    {
        fixed (byte* k = keyWithZero)
        {
            SetField(l, index, k);
        }
    }

    /// <summary>
    /// Takes the tag returned by Type. TNone falls to the last arm, so a missing argument is
    /// reported as "no value" and not "nil".
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserData => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserData => "userdata",
        8 => "thread",
        _ => "no value",
    };
}
