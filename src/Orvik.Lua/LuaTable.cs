using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// A host-held reference to a Lua table. Reads and writes are raw (no metamethods), so they can never raise a Lua
/// error into the host. Release with <see cref="Dispose"/> (main thread) or let the GC queue it for
/// <see cref="LuaEnv.Tick"/>.
/// </summary>
public sealed unsafe class LuaTable : IDisposable
{
    private readonly bool _owned;
    private bool _released;

    internal LuaTable(LuaEnv env, int reference, bool owned = true)
    {
        Env = env;
        Ref = reference;
        _owned = owned;
        if (!owned)
        {
            GC.SuppressFinalize(this);
        }
    }

    ~LuaTable()
    {
        if (_owned && !_released)
        {
            Env.QueueRelease(Ref, function: false);
        }
    }

    public LuaEnv Env { get; }

    internal int Ref { get; }

    /// <summary>Raw field access: <c>t[key]</c>, null for nil.</summary>
    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    /// <summary>Raw array access: <c>t[index]</c>.</summary>
    public object? this[long index]
    {
        get => Get<object>(index);
        set => Set(index, value);
    }

    /// <summary>The raw length (<c>#t</c> without <c>__len</c>).</summary>
    public int Length
    {
        get
        {
            IntPtr l = PushSelf(out int top);
            int n = (int)LuaNative.lua_rawlen(l, -1);
            LuaNative.lua_settop(l, top);
            return n;
        }
    }

    /// <summary>Reads <c>t[key]</c> as <typeparamref name="T"/> (a delegate type gives a typed callback; nil gives default).</summary>
    public T Get<T>(string key)
    {
        IntPtr l = PushSelf(out int top);
        try
        {
            LuaNative.PushString(l, key);
            LuaNative.lua_rawget(l, -2);
            return LuaValue.Pull<T>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    public T Get<T>(long index)
    {
        IntPtr l = PushSelf(out int top);
        try
        {
            LuaNative.lua_rawgeti(l, -1, index);
            return LuaValue.Pull<T>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>Reads a key through Lua indexing (metamethods apply), protected.</summary>
    public object? GetIndexed(string key) => Env.IndexProtected(this, key);

    public bool ContainsKey(string key)
    {
        IntPtr l = PushSelf(out int top);
        LuaNative.PushString(l, key);
        bool found = LuaNative.lua_rawget(l, -2) != LuaNative.TNil;
        LuaNative.lua_settop(l, top);
        return found;
    }

    public void Set(string key, object? value)
    {
        IntPtr l = PushSelf(out int top);
        try
        {
            LuaNative.PushString(l, key);
            Env.Push(l, value);
            LuaNative.lua_rawset(l, top + 1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    public void Set(long index, object? value)
    {
        IntPtr l = PushSelf(out int top);
        try
        {
            Env.Push(l, value);
            LuaNative.lua_rawseti(l, top + 1, index);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>Snapshot of every key and value (raw traversal).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        IntPtr l = PushSelf(out int top);
        var list = new List<KeyValuePair<object, object?>>();
        try
        {
            LuaNative.lua_pushnil(l);
            while (LuaNative.lua_next(l, top + 1) != 0)
            {
                object key = Env.ToObject(l, -2)!;
                list.Add(new KeyValuePair<object, object?>(key, Env.ToObject(l, -1)));
                LuaNative.lua_settop(l, -2);
            }
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }

        return list;
    }

    /// <summary>The array part 1..#t as objects.</summary>
    public List<object?> ToList()
    {
        int n = Length;
        var list = new List<object?>(n);
        for (int i = 1; i <= n; i++)
        {
            list.Add(Get<object>(i));
        }

        return list;
    }

    public void Dispose()
    {
        if (_owned && !_released)
        {
            _released = true;
            Env.ReleaseNow(Ref, function: false);
            GC.SuppressFinalize(this);
        }
    }

    internal IntPtr PushSelf(out int top)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        IntPtr l = Env.CheckState();
        top = LuaNative.lua_gettop(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Ref);
        return l;
    }
}
