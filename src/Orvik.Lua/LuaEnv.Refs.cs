using System.Collections.Concurrent;
using System.Text;
using Orvik.Lua.Native;

namespace Orvik.Lua;

public sealed unsafe partial class LuaEnv
{
    private const string DumpChunk = """
        local reg = debug.getregistry()
        for k, v in pairs(reg) do
            if type(k) == "number" and type(v) == "function" and reg[v] == k then
                local info = debug.getinfo(v, "S")
                print(string.format("---------key:%d--%s: line %d", k, info.short_src, info.linedefined))
            end
        end
        """;

    private readonly ConcurrentQueue<PendingRelease> _pending = new();
    private readonly Dictionary<int, int> _functionRefCounts = [];
    private readonly Dictionary<long, WeakReference<LuaCallback>> _callbacks = [];
    private long _nextCallbackId;

    // Subscriptions made from Lua, per event source, so Remove finds the delegate that Add subscribed. Weak in the
    // source: a source nobody references any more takes its subscriptions (and their callbacks) with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<LuaEventSlot.EventKey, Delegate>> _eventHandlers = new();
    private readonly Dictionary<LuaEventSlot.EventKey, Delegate> _staticEventHandlers = [];

    internal Dictionary<LuaEventSlot.EventKey, Delegate> EventHandlersOf(object? target) =>
        target is null ? _staticEventHandlers : _eventHandlers.GetOrCreateValue(target);

    /// <summary>Number of typed callbacks (delegates bound to Lua functions) not yet released or collected.</summary>
    public int HeldCallbackCount
    {
        get
        {
            ReleasePending();
            return _callbacks.Count;
        }
    }

    /// <summary>Number of live function reference slots (each Lua function held by the host counts once).</summary>
    public int FunctionRefCount => _functionRefCounts.Count;

    /// <summary>One line per typed callback still held: its reference, delegate type and where the function is defined.</summary>
    public IReadOnlyList<string> DescribeHeldCallbacks()
    {
        ReleasePending();
        var lines = new List<string>();
        foreach (WeakReference<LuaCallback> w in _callbacks.Values)
        {
            if (w.TryGetTarget(out LuaCallback? cb))
            {
                lines.Add($"ref {cb.Ref}: {cb.DelegateType.Name} -> {DescribeFunction(cb.Ref)}");
            }
        }

        return lines;
    }

    /// <summary>
    /// Prints, through Lua's <c>print</c>, one line per function reference slot of the registry (a number key whose
    /// function value maps back to that number), with the function's source and line. The chunk is named "leak".
    /// </summary>
    public void DumpFunctionRefs()
    {
        DoString(DumpChunk, "leak");
    }

    /// <summary>Releases a typed callback now; calling it afterwards throws <see cref="ObjectDisposedException"/>.</summary>
    public bool ReleaseCallback(Delegate? callback)
    {
        if (callback?.Target is not LuaCallback cb || cb.Env != this)
        {
            return false;
        }

        cb.Release();
        return true;
    }

    internal string DescribeFunction(int functionRef)
    {
        IntPtr l = State;
        int top = LuaNative.lua_gettop(l);
        try
        {
            object?[] r = CallHelper("local f = ... local i = debug.getinfo(f, 'S') return i.short_src .. ':' .. i.linedefined", functionRef);
            return r.Length > 0 ? r[0] as string ?? "?" : "?";
        }
        catch (LuaException)
        {
            return "?";
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>References the value at <paramref name="idx"/> (any type) in its own registry slot.</summary>
    internal int RefValue(IntPtr l, int idx)
    {
        LuaNative.lua_pushvalue(l, idx);
        return LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    /// <summary>
    /// References the function at <paramref name="idx"/>: registry[ref] = f and registry[f] = ref, so a function held
    /// several times shares one slot (counted).
    /// </summary>
    internal int RefFunction(IntPtr l, int idx)
    {
        idx = LuaNative.lua_absindex(l, idx);
        LuaNative.lua_pushvalue(l, idx);
        LuaNative.lua_rawget(l, LuaNative.RegistryIndex);
        if (LuaNative.lua_type(l, -1) == LuaNative.TNumber)
        {
            int existing = (int)LuaNative.lua_tointegerx(l, -1, null);
            LuaNative.lua_settop(l, -2);
            if (_functionRefCounts.TryGetValue(existing, out int count))
            {
                _functionRefCounts[existing] = count + 1;
                return existing;
            }
        }
        else
        {
            LuaNative.lua_settop(l, -2);
        }

        LuaNative.lua_pushvalue(l, idx);
        int r = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        LuaNative.lua_pushvalue(l, idx);
        LuaNative.lua_pushinteger(l, r);
        LuaNative.lua_rawset(l, LuaNative.RegistryIndex);
        _functionRefCounts[r] = 1;
        return r;
    }

    /// <summary>Queues a release from any thread (finalizers); <see cref="Tick"/> performs it.</summary>
    internal void QueueRelease(int r, bool function, long callbackId = 0)
    {
        if (!_disposed)
        {
            _pending.Enqueue(new PendingRelease(r, function, callbackId));
        }
    }

    /// <summary>Releases on the calling (main) thread.</summary>
    internal void ReleaseNow(int r, bool function, long callbackId = 0)
    {
        if (_disposed)
        {
            return;
        }

        if (callbackId != 0)
        {
            _callbacks.Remove(callbackId);
        }

        IntPtr l = State;
        if (!function)
        {
            LuaNative.luaL_unref(l, LuaNative.RegistryIndex, r);
            return;
        }

        if (!_functionRefCounts.TryGetValue(r, out int count))
        {
            return;
        }

        if (count > 1)
        {
            _functionRefCounts[r] = count - 1;
            return;
        }

        _functionRefCounts.Remove(r);
        // A nil key would make lua_rawset raise; the slot always holds its function, but never rely on it here.
        if (LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, r) == LuaNative.TFunction)
        {
            LuaNative.lua_pushnil(l);
            LuaNative.lua_rawset(l, LuaNative.RegistryIndex);
        }
        else
        {
            LuaNative.lua_settop(l, -2);
        }

        LuaNative.luaL_unref(l, LuaNative.RegistryIndex, r);
    }

    internal long TrackCallback(LuaCallback cb)
    {
        long id = ++_nextCallbackId;
        _callbacks[id] = new WeakReference<LuaCallback>(cb);
        return id;
    }

    private void ReleasePending()
    {
        while (_pending.TryDequeue(out PendingRelease p))
        {
            ReleaseNow(p.Ref, p.Function, p.CallbackId);
        }
    }

    /// <summary>Runs a small cached helper chunk with a registry value as its argument.</summary>
    private object?[] CallHelper(string chunk, int argRef)
    {
        IntPtr l = State;
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, ErrorHandlerRef);
        if (LuaNative.LoadBuffer(l, Encoding.UTF8.GetBytes(chunk), "=helper") != LuaNative.Ok)
        {
            throw PopError(l, top);
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, argRef);
        if (ProtectedCall(l, 1, LuaNative.MultRet, top + 1) != LuaNative.Ok)
        {
            throw PopError(l, top);
        }

        return PopResults(l, top, top + 1);
    }

    private readonly record struct PendingRelease(int Ref, bool Function, long CallbackId);
}
