/*
 * Declares the Lua C API calls used by the library and adds small helpers on top. The constants
 * repeat macros of the Lua 5.4 headers and must match the loaded native library. PCall, Pop,
 * Insert and Remove do the work of C macros, which a library cannot export, while the string and
 * buffer helpers carry UTF-8 text and bytes across the border. Data passes through the Lua stack
 * behind the state pointer, so callers must keep count of what each call pushes and pops.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security;

namespace Orvik.Lua.Native;

/// <summary>
/// Direct entry points into the Lua 5.4 library that KeraLua ships. Calls marked with
/// <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory nor run metamethods, so they can never
/// re-enter managed code; that keeps the hot paths close to the cost of a plain native call.
/// </summary>
[SuppressUnmanagedCodeSecurity]
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// Lua derives this pseudo-index from its stack limit of 1000000. It must equal the value
    /// compiled into the native library, or registry reads would address something else.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxMainThread = 1;
    public const int RidxGlobals = 2;
    public const int MultRet = -1;
    public const int NoRef = -2;
    public const int RefNil = -1;

    /// <summary>
    /// The order matters: TNone and TNil are the two lowest values, so callers test for an absent
    /// value with t &lt;= TNil.
    /// </summary>
    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserdata = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserdata = 7;
    public const int TThread = 8;

    public const int Ok = 0;
    public const int ErrRun = 2;
    public const int ErrSyntax = 3;
    public const int ErrMem = 4;
    public const int ErrErr = 5;

    public const int GcCollect = 2;
    /// <summary>
    /// GcCount gives whole kilobytes and GcCountB the remaining bytes, so the total is count * 1024
    /// + countB.
    /// </summary>
    public const int GcCount = 3;
    public const int GcCountB = 4;

    /// <summary>
    /// Upvalues sit below the registry index, so upvalue 1 is -1001001.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    /// <summary>
    /// SuppressGCTransition makes a .NET garbage collection wait until the call returns. Give it
    /// only to an import that is short, does not block and cannot call back into managed code.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int idx);

    /// <summary>
    /// Callers fix a relative index with this before they push, since each push shifts what a
    /// negative index refers to.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int idx, int n);

    /// <summary>Growing the stack never runs a collection step or a finalizer, so the transition can be skipped.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int idx);

    /// <summary>
    /// isnum may be null when the caller already knows that the value is a number, as
    /// MethodGroup.Match does.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);

    /// <summary>
    /// Tests how the number is stored, not its value: 5.0 gives 0, although lua_tointegerx converts
    /// it to 5.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int idx);

    /// <summary>May convert a number in place (allocates); only call on values known to be strings for the fast form.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    /// <summary>lua_tolstring for a value already known to be a string: no conversion, no allocation.</summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern byte* lua_tostringfast(IntPtr l, int idx, nuint* len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_topointer(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int a, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    /// <summary>
    /// Lua copies the bytes, so the buffer may be reused after the call; PushString depends on this
    /// for its stack and pooled memory.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);

    /// <summary>
    /// The closure stores only the native address. If fn comes from a managed delegate, something
    /// must keep that delegate alive for as long as Lua can call it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr l, int narr, int nrec);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    /// <summary>
    /// Replaces the key on top with the value and returns the value's type, which lets
    /// LuaTable.ContainsKey test for nil without a second call.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr l, int idx, void* p);

    /// <summary>Can grow the table (allocates), so it keeps the GC transition.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr l, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawsetp(IntPtr l, int idx, void* p);

    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a non-zero
    /// result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr l, int idx);

    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// The key must not be changed between calls, or the traversal loses its place.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr l, int idx);

    /// <summary>Marks a slot to be closed when the running C function returns (its value must have <c>__close</c>).</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_toclose(IntPtr l, int idx);

    /// <summary>
    /// The function and its arguments are consumed either way; on failure a single error value
    /// takes their place, whatever nresults says.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint sz, byte* name, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> f, int mask, int count);

    public const int MaskLine = 1 << 2;

    /// <summary>
    /// Pops the value on top and returns its slot in table t, which stays taken until luaL_unref; a
    /// nil value gives RefNil instead.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr l, int t);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr l, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr l, int what, int arg);

    /// <summary>
    /// Zero for ctx and k means there is no continuation, so the called code cannot yield across
    /// this call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PCall(IntPtr l, int nargs, int nresults, int errfunc) =>
        lua_pcallk(l, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Moves the top value down to idx: a b c with idx -3 becomes c a b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Insert(IntPtr l, int idx) => lua_rotate(l, idx, 1);

    /// <summary>
    /// For a b c with idx -2 the rotation gives a c b, and dropping the top leaves a c. idx must be
    /// a real stack slot, not a pseudo-index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Remove(IntPtr l, int idx)
    {
        lua_rotate(l, idx, -1);
        lua_settop(l, -2);
    }

    /// <summary>
    /// Pushes exactly one value on each path, so callers can count on one new slot even for null,
    /// which becomes nil.
    /// </summary>
    public static void PushString(IntPtr l, string? s)
    {
        if (s is null)
        {
            lua_pushnil(l);
            return;
        }

        if (s.Length == 0)
        {
            // A zero-length stackalloc is a null pointer, which the encoder refuses.
            byte empty = 0;
            lua_pushlstring(l, &empty, 0);
            return;
        }

        // A UTF-16 unit needs at most 3 bytes in UTF-8, and a surrogate pair takes 4 for two
        // units. Text of up to 170 chars (510 bytes) therefore fits the stack buffer, while 171
        // chars (513) go to the pool.
        int max = s.Length * 3;
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s)
            {
                n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            }

            lua_pushlstring(l, buf, (nuint)n);
            return;
        }

        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Text.Encoding.UTF8.GetMaxByteCount(s.Length));
        try
        {
            int n = System.Text.Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented)
            {
                // The rented array can be longer than requested and hold old data, so only the n
                // encoded bytes are passed.
                lua_pushlstring(l, p, (nuint)n);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // A null pointer with length 0 is fine for lua_pushlstring.
            lua_pushlstring(l, p, (nuint)bytes.Length);
        }
    }

    /// <summary>Text of a string or number value, or null for anything else (numbers are not converted in place).</summary>
    public static string? ToStringValue(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TString)
        {
            nuint len;
            byte* p = lua_tostringfast(l, idx, &len);
            return System.Text.Encoding.UTF8.GetString(p, (int)len);
        }

        if (t == TNumber)
        {
            // lua_tolstring turns the slot itself into a string, which would upset lua_next if the
            // slot held a key. Converting a copy avoids that and needs one free stack slot.
            lua_pushvalue(l, idx);
            nuint len;
            byte* p = lua_tolstring(l, -1, &len);
            // The bytes belong to the copy, so they must be decoded before the pop, after which
            // Lua may collect them.
            string s = System.Text.Encoding.UTF8.GetString(p, (int)len);
            lua_settop(l, -2);
            return s;
        }

        return null;
    }

    /// <summary>
    /// The span points into memory owned by Lua, so use it only while the string is still on the
    /// stack or otherwise referenced. A number in the slot becomes a string in place. Other types
    /// give an empty span, which looks the same as an empty string.
    /// </summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr l, int idx)
    {
        nuint len;
        byte* p = lua_type(l, idx) == TString ? lua_tostringfast(l, idx, &len) : lua_tolstring(l, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>Compiles a chunk; only Lua text unless <paramref name="allowBinary"/> (bytecode is not verified by Lua).</summary>
    public static int LoadBuffer(IntPtr l, ReadOnlySpan<byte> chunk, string name, bool allowBinary = false)
    {
        // Lua reads the name as a C string; the extra byte leaves room for the terminator even if
        // the text needs the maximum.
        int nameMax = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length) + 1;
        byte[] nameBytes = new byte[nameMax];
        int n = System.Text.Encoding.UTF8.GetBytes(name, nameBytes);
        nameBytes[n] = 0;
        fixed (byte* c = chunk)
        fixed (byte* nm = nameBytes)
        {
            byte dummy = 0;
            byte* mode = stackalloc byte[3];
            // The mode is a C string as well: "t" admits source text only, and "bt" admits
            // bytecode too.
            mode[0] = allowBinary ? (byte)'b' : (byte)'t';
            mode[1] = allowBinary ? (byte)'t' : (byte)0;
            mode[2] = 0;
            // An empty span pins to a null pointer, so dummy supplies a real address with length
            // 0. On Ok the compiled function is on top of the stack, otherwise an error message,
            // so the caller has one value to deal with either way.
            return luaL_loadbufferx(l, c == null ? &dummy : c, (nuint)chunk.Length, nm, mode);
        }
    }
}
