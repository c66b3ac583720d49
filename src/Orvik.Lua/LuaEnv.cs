using System.Collections.Concurrent;
using Orvik.Lua.Builtins;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// One native Lua 5.4 state and everything the host needs of it. Not thread-safe: use it on the main thread only;
/// the one exception is that wrappers collected by the .NET GC queue their references from any thread.
/// </summary>
public sealed unsafe partial class LuaEnv : IDisposable
{
    // The raiser is the metatable of the error value a failing host function leaves to be closed: Lua closes it
    // as the function returns, so the error starts in Lua. e[2] is the level of the Lua code to blame.
    // hooks.error, when set (a debugger breaking on errors), sees each error first, with the failing stack intact.
    private const string BootChunk = """
        local traceback, tostring, type, error, pcall = ...
        local raiser = { __close = function(e) error(e[1], e[2]) end }
        local hooks = {}
        local function handler(e)
            local observe = hooks.error
            if observe then pcall(observe, e) end
            if type(e) ~= "string" then e = tostring(e) end
            return { e, traceback(nil, 2) }
        end
        return raiser, handler, hooks
        """;

    // require sees the built-ins (package.preload) and the host's loaders only: a file planted on package.path or
    // package.cpath never runs. load, loadfile and dofile read text unless a caller names a binary mode.
    private const string LoaderChunk = """
        local search, load, loadfile, error = ...
        local searchers = package.searchers
        for i = #searchers, 2, -1 do searchers[i] = nil end
        searchers[2] = search
        package.path, package.cpath = "", ""
        _G.load = function(chunk, name, mode, ...) return load(chunk, name, mode or "t", ...) end
        _G.loadfile = function(file, mode, ...) return loadfile(file, mode or "t", ...) end
        _G.dofile = function(file)
            local f, e = loadfile(file, "t")
            if not f then error(e, 2) end
            return f()
        end
        """;

    private static readonly ConcurrentDictionary<IntPtr, LuaEnv> States = new();

    private readonly KeraLua.Lua _lua;
    private readonly List<(CustomLoader Load, Func<string, string>? DescribeMiss)> _loaders = [];
    private readonly int _raiserRef;
    private readonly int _handleMetaRef;
    private readonly int _hooksRef;
    private bool _disposed;
    private int _running;

    public LuaEnv()
    {
        _lua = new KeraLua.Lua(openLibs: true);
        State = _lua.Handle;
        States[State] = this;

        IntPtr l = State;
        HostFunction.PushHandleMetatable(l);
        _handleMetaRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        if (LuaNative.LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(BootChunk), "=boot") != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to create the Lua environment: " + LuaNative.ToStringValue(l, -1));
        }

        PushGlobalField(l, "debug", "traceback");
        PushGlobalField(l, "_G", "tostring");
        PushGlobalField(l, "_G", "type");
        PushGlobalField(l, "_G", "error");
        PushGlobalField(l, "_G", "pcall");
        if (LuaNative.PCall(l, 5, 3, 0) != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to create the Lua environment: " + LuaNative.ToStringValue(l, -1));
        }

        _hooksRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        ErrorHandlerRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        _raiserRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        SafeOpsRef = LoadSafeOps(l);

        Global = new LuaTable(this, LuaNative.RidxGlobals, owned: false);
        Exposure = new LuaExposure(this);
        InitObjects();
        InstallSearcher();
        foreach ((string name, KeraLua.LuaFunction open) in BuiltinModules.All)
        {
            AddBuiltin(name, open);
        }
    }

    /// <summary>The native state, for host functions and the built-in modules.</summary>
    public IntPtr State { get; }

    /// <summary>KeraLua's view of the same state (<c>KeraLua.Lua.FromIntPtr(State)</c> returns it too).</summary>
    public KeraLua.Lua Lua => _lua;

    /// <summary>The global table (<c>_G</c>).</summary>
    public LuaTable Global { get; }

    /// <summary>Which .NET namespaces and extension classes Lua sees.</summary>
    public LuaExposure Exposure { get; }

    /// <summary>Objects for which this returns true cross into Lua (and back) as nil, e.g. destroyed scene objects.</summary>
    public Func<object, bool>? IsDestroyed { get; set; }

    public bool IsDisposed => _disposed;

    /// <summary>True while Lua code runs on this state (inside a call from the host); <see cref="Dispose"/> must wait.</summary>
    public bool IsRunning => _running > 0;

    /// <summary>Registry reference of the message handler that adds a traceback (pushed before protected calls).</summary>
    internal int ErrorHandlerRef { get; }

    /// <summary>Registry reference of the table of functions <see cref="LuaSafe"/> runs under protection.</summary>
    internal int SafeOpsRef { get; }

    /// <summary>The environment that owns <paramref name="l"/> (the main state or any of its coroutines).</summary>
    public static LuaEnv FromState(IntPtr l)
    {
        if (States.TryGetValue(l, out LuaEnv? env))
        {
            return env;
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, LuaNative.RidxMainThread);
        IntPtr main = LuaNative.lua_tothread(l, -1);
        LuaNative.lua_settop(l, -2);
        return States.TryGetValue(main, out env)
            ? env
            : throw new InvalidOperationException("Failed to find the Lua environment: the state is not owned by a LuaEnv.");
    }

    /// <summary>Runs a chunk of Lua text and returns its results.</summary>
    public object?[] DoString(string text, string chunkName = "chunk") =>
        DoBuffer(System.Text.Encoding.UTF8.GetBytes(text), chunkName);

    /// <summary>
    /// Runs a chunk of Lua text and returns its results. Precompiled chunks are refused unless
    /// <paramref name="allowBinary"/> is set: Lua does not verify bytecode, so only trusted bytes may be loaded that way.
    /// </summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> chunk, string chunkName = "chunk", bool allowBinary = false)
    {
        IntPtr l = CallState();
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_checkstack(l, 4);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, ErrorHandlerRef);
        int status = LuaNative.LoadBuffer(l, chunk, chunkName, allowBinary);
        if (status != LuaNative.Ok)
        {
            string msg = LuaNative.ToStringValue(l, -1) ?? "syntax error";
            LuaNative.lua_settop(l, top);
            throw new LuaException(msg);
        }

        status = ProtectedCall(l, 0, LuaNative.MultRet, top + 1);
        if (status != LuaNative.Ok)
        {
            throw PopError(l, top);
        }

        return PopResults(l, top, top + 1);
    }

    /// <summary>Runs a chunk and returns its first result (nil when it returns nothing).</summary>
    public object? DoStringOne(string text, string chunkName = "chunk")
    {
        object?[] r = DoString(text, chunkName);
        return r.Length == 0 ? null : r[0];
    }

    /// <summary>Creates an empty Lua table held by the host.</summary>
    public LuaTable NewTable()
    {
        IntPtr l = CheckState();
        LuaNative.lua_createtable(l, 0, 0);
        var t = new LuaTable(this, LuaNative.luaL_ref(l, LuaNative.RegistryIndex));
        return t;
    }

    /// <summary>
    /// Adds a module source for <c>require</c>, consulted after the built-in modules; Lua's own file and native-library
    /// searchers are not installed. <paramref name="describeMiss"/> tells, for a module name, what the loader looked
    /// for, for the error that lists what was tried.
    /// </summary>
    public void AddLoader(CustomLoader loader, Func<string, string>? describeMiss = null)
    {
        CheckState();
        _loaders.Add((loader, describeMiss));
    }

    /// <summary>Registers a native module: <c>require(name)</c> calls <paramref name="open"/> once, which pushes the module.</summary>
    public void AddBuiltin(string name, KeraLua.LuaFunction open)
    {
        IntPtr l = CheckState();
        int top = LuaNative.lua_gettop(l);
        LuaNative.PushString(l, "_PRELOAD");
        LuaNative.lua_rawget(l, LuaNative.RegistryIndex);
        LuaNative.PushString(l, name);
        PushGuarded(l, open);
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_settop(l, top);
    }

    /// <summary>Runs a full garbage collection of the Lua state.</summary>
    public void FullGc()
    {
        IntPtr l = CheckState();
        ReleasePending();
        LuaNative.lua_gc(l, LuaNative.GcCollect, 0);
    }

    /// <summary>Memory in use by the Lua state, in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            IntPtr l = CheckState();
            return ((long)LuaNative.lua_gc(l, LuaNative.GcCount, 0) * 1024) + LuaNative.lua_gc(l, LuaNative.GcCountB, 0);
        }
    }

    /// <summary>Periodic maintenance on the main thread: frees the references of wrappers the host dropped.</summary>
    public void Tick()
    {
        if (_disposed)
        {
            return;
        }

        ReleasePending();
    }

    /// <summary>
    /// Closes the state. Refuses with <see cref="InvalidOperationException"/> while the host still holds typed
    /// callbacks (see <see cref="DescribeHeldCallbacks"/> and <see cref="DumpFunctionRefs"/>); succeeds once they are
    /// released or collected. Other references (tables, function refs) simply become invalid.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_running > 0)
        {
            // Closing the state under running Lua code would pull the stack from under it.
            throw new InvalidOperationException("Failed to dispose the Lua environment: Lua code is running (dispose after the call returns).");
        }

        ReleasePending();
        if (_callbacks.Count > 0)
        {
            // Callbacks the host has dropped but the GC has not finalized yet must not block the teardown. A Lua
            // collection first frees userdata Lua no longer needs, which may be what kept those callbacks alive
            // (a host object subscribed from Lua).
            LuaNative.lua_gc(State, LuaNative.GcCollect, 0);
            LuaNative.lua_gc(State, LuaNative.GcCollect, 0);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            ReleasePending();
        }

        if (_callbacks.Count > 0)
        {
            throw new InvalidOperationException(
                $"Failed to dispose the Lua environment: {_callbacks.Count} delegates bound to Lua functions are still held.");
        }

        _disposed = true;
        States.TryRemove(State, out _);
        _lua.Close();
        _objects.Clear();
        _objectIds.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Sets (or with null clears) the Lua function that sees every error raised in a protected call from the host
    /// before the stack unwinds: a debugger breaks there. It runs under protection; its own errors are dropped.
    /// </summary>
    public void SetErrorObserver(LuaFunctionRef? observer)
    {
        IntPtr l = CheckState();
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _hooksRef);
        LuaNative.PushString(l, "error");
        if (observer is null)
        {
            LuaNative.lua_pushnil(l);
        }
        else
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, observer.Ref);
        }

        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_settop(l, top);
    }

    /// <summary>A protected call from the host; while one runs, the state cannot be disposed.</summary>
    internal int ProtectedCall(IntPtr l, int nargs, int nresults, int errfunc)
    {
        _running++;
        int status = LuaNative.PCall(l, nargs, nresults, errfunc);
        _running--;
        return status;
    }

    internal IntPtr CheckState()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return State;
    }

    /// <summary>
    /// The thread of the innermost host function Lua is running (a coroutine when it called from one), else zero.
    /// Calls the host makes into Lua run there, so they belong to the coroutine that asked for them.
    /// </summary>
    internal IntPtr CallerState { get; set; }

    /// <summary>The thread host → Lua calls run on: <see cref="CallerState"/>, else the main state.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal IntPtr CallState()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        IntPtr caller = CallerState;
        return caller != IntPtr.Zero ? caller : State;
    }

    /// <summary>
    /// Pushes <paramref name="fn"/> as a guarded C function. <paramref name="level"/> is the level (for
    /// <c>error</c>) of the Lua code an error is attributed to: 3 is the Lua code that called the function.
    /// </summary>
    internal void PushGuarded(IntPtr l, KeraLua.LuaFunction fn, int level = 3)
    {
        HostFunction.Push(this, l, fn, _raiserRef, _handleMetaRef, level);
    }

    /// <summary>Turns the error object left by a failed protected call (through the handler) into an exception.</summary>
    internal LuaException PopError(IntPtr l, int top)
    {
        string message;
        string? traceback = null;
        if (LuaNative.lua_type(l, -1) == LuaNative.TTable)
        {
            LuaNative.lua_rawgeti(l, -1, 1);
            message = LuaNative.ToStringValue(l, -1) ?? "(error object is not a string)";
            LuaNative.lua_rawgeti(l, -2, 2);
            traceback = LuaNative.ToStringValue(l, -1);
        }
        else
        {
            message = LuaNative.ToStringValue(l, -1) ?? "(error object is not a string)";
        }

        if (message.EndsWith("attempt to yield across a C-call boundary", StringComparison.Ordinal))
        {
            message += " (a Lua function the host calls back cannot yield: the host call in between cannot be resumed)";
        }

        LuaNative.lua_settop(l, top);
        return new LuaException(message, traceback, LuaHost.TakeFault(message));
    }

    internal object?[] PopResults(IntPtr l, int top, int firstIndex)
    {
        int n = LuaNative.lua_gettop(l) - firstIndex;
        if (n <= 0)
        {
            LuaNative.lua_settop(l, top);
            return [];
        }

        LuaNative.lua_checkstack(l, 4);
        var results = new object?[n];
        for (int i = 0; i < n; i++)
        {
            results[i] = ToObject(l, firstIndex + 1 + i);
        }

        LuaNative.lua_settop(l, top);
        return results;
    }

    private static int LoadSafeOps(IntPtr l)
    {
        if (LuaNative.LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(LuaSafe.OpsChunk), "=safe") != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to create the Lua environment: " + LuaNative.ToStringValue(l, -1));
        }

        PushGlobalField(l, "_G", "rawset");
        PushGlobalField(l, "_G", "tostring");
        PushGlobalField(l, "_G", "select");
        if (LuaNative.PCall(l, 3, 1, 0) != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to create the Lua environment: " + LuaNative.ToStringValue(l, -1));
        }

        return LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    private static void PushGlobalField(IntPtr l, string table, string field)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaNative.PushString(l, table);
        LuaNative.lua_rawget(l, -2);
        LuaNative.PushString(l, field);
        LuaNative.lua_rawget(l, -2);
        LuaNative.lua_rotate(l, -3, 1);
        LuaNative.lua_settop(l, -3);
    }

    private void InstallSearcher()
    {
        IntPtr l = State;
        int top = LuaNative.lua_gettop(l);
        if (LuaNative.LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(LoaderChunk), "=boot") != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to install the module searcher.");
        }

        PushGuarded(l, SearchLoaders);
        PushGlobalField(l, "_G", "load");
        PushGlobalField(l, "_G", "loadfile");
        PushGlobalField(l, "_G", "error");
        if (LuaNative.PCall(l, 4, 0, 0) != LuaNative.Ok)
        {
            throw new InvalidOperationException("Failed to install the module searcher: " + LuaNative.ToStringValue(l, -1));
        }

        LuaNative.lua_settop(l, top);
    }

    private int SearchLoaders(IntPtr l)
    {
        string name = LuaNative.ToStringValue(l, 1) ?? string.Empty;
        foreach ((CustomLoader loader, _) in _loaders)
        {
            string path = name;
            byte[]? bytes = loader(ref path);
            if (bytes is null)
            {
                continue;
            }

            if (LuaNative.LoadBuffer(l, bytes, "@" + path) != LuaNative.Ok)
            {
                string reason = LuaNative.ToStringValue(l, -1) ?? "?";
                return LuaHost.RaiseError(l, $"error loading module '{name}' from file '{path}':\n\t{reason}");
            }

            LuaNative.PushString(l, path);
            return 2;
        }

        var tried = new System.Text.StringBuilder();
        foreach ((_, Func<string, string>? describe) in _loaders)
        {
            tried.Append(tried.Length == 0 ? string.Empty : "\n\t").Append(describe?.Invoke(name) ?? $"no custom loader found '{name}'");
        }

        LuaNative.PushString(l, tried.Length == 0 ? $"no custom loader found '{name}'" : tried.ToString());
        return 1;
    }
}
