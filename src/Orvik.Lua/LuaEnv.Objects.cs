using System.Runtime.InteropServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

public sealed unsafe partial class LuaEnv
{
    private readonly List<object?> _objects = [null];
    private readonly Stack<int> _freeIds = new();
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly long _cookie = Random.Shared.NextInt64(1, long.MaxValue);
    private int _objectCacheRef;

    /// <summary>Number of .NET objects currently referenced from Lua userdata.</summary>
    public int LiveObjectCount => _objects.Count - 1 - _freeIds.Count;

    internal LuaEnv.ObjectBox* ToBox(IntPtr l, int idx)
    {
        var p = (ObjectBox*)LuaNative.lua_touserdata(l, idx);
        // The size check comes first: it also rejects light userdata, whose pointer may point anywhere.
        if (p == null || LuaNative.lua_rawlen(l, idx) != (ulong)sizeof(ObjectBox) || p->Cookie != _cookie)
        {
            return null;
        }

        return p;
    }

    /// <summary>The host object behind a userdata (null when it is not ours or is declared destroyed).</summary>
    internal object? ToHostObject(IntPtr l, int idx)
    {
        ObjectBox* p = ToBox(l, idx);
        if (p == null)
        {
            return null;
        }

        object? o = _objects[p->Id];
        if (o is not null && IsDestroyed is { } destroyed && destroyed(o))
        {
            return null;
        }

        return o;
    }

    /// <summary>Object behind a userdata with no destroyed check (used by metamethods that must see the instance).</summary>
    internal object? RawObject(ObjectBox* p) => _objects[p->Id];

    internal void SetRawObject(ObjectBox* p, object value) => _objects[p->Id] = value;

    /// <summary>Pushes a userdata for <paramref name="o"/>: one per reference object, a fresh copy per value.</summary>
    internal void PushObject(IntPtr l, object o)
    {
        Type t = o.GetType();
        bool byRef = !t.IsValueType;
        int id;
        if (byRef && _objectIds.TryGetValue(o, out id))
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _objectCacheRef);
            if (LuaNative.lua_rawgeti(l, -1, id) == LuaNative.TUserdata)
            {
                LuaNative.Remove(l, -2);
                return;
            }

            // The old userdata is awaiting its finalizer, which frees its own slot; this push gets a new one.
            LuaNative.lua_settop(l, -3);
            _objectIds.Remove(o);
        }

        TypeMeta meta = Exposure.GetMeta(t);
        id = _freeIds.Count > 0 ? _freeIds.Pop() : AddSlot();
        _objects[id] = o;
        var box = (ObjectBox*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(ObjectBox), 0);
        box->Id = id;
        box->TypeId = meta.Id;
        box->Cookie = _cookie;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, meta.MetatableRef);
        LuaNative.lua_setmetatable(l, -2);
        if (byRef)
        {
            _objectIds[o] = id;
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _objectCacheRef);
            LuaNative.lua_pushvalue(l, -2);
            LuaNative.lua_rawseti(l, -2, id);
            LuaNative.lua_settop(l, -2);
        }
    }

    internal int CollectObject(IntPtr l)
    {
        ObjectBox* p = ToBox(l, 1);
        if (p == null || p->Id == 0)
        {
            return 0;
        }

        int id = p->Id;
        p->Id = 0;
        object? o = _objects[id];
        if (o is not null && !o.GetType().IsValueType && _objectIds.TryGetValue(o, out int current) && current == id)
        {
            _objectIds.Remove(o);
        }

        _objects[id] = null;
        _freeIds.Push(id);
        return 0;
    }

    private int AddSlot()
    {
        _objects.Add(null);
        return _objects.Count - 1;
    }

    private void InitObjects()
    {
        IntPtr l = State;
        LuaNative.lua_createtable(l, 0, 0);
        LuaNative.lua_createtable(l, 0, 1);
        LuaNative.PushString(l, "__mode");
        LuaNative.PushString(l, "v");
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_setmetatable(l, -2);
        _objectCacheRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct ObjectBox
    {
        public int Id;
        public int TypeId;
        public long Cookie;
    }
}
