using System.Reflection;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// What Lua sees for a C# event: <c>obj.Clicked:Add(f)</c> / <c>obj.Clicked:Remove(f)</c>, or
/// <c>obj.Clicked = obj.Clicked + f</c> / <c>- f</c>. Each Lua function subscribes once per event and object; the
/// subscription holds a typed callback until it is removed.
/// </summary>
public sealed class LuaEventSlot
{
    private readonly LuaEnv _env;
    private readonly object? _target;
    private readonly EventInfo _event;

    internal LuaEventSlot(LuaEnv env, object? target, EventInfo e)
    {
        _env = env;
        _target = target;
        _event = e;
    }

    public static LuaEventSlot operator +(LuaEventSlot slot, LuaFunctionRef handler)
    {
        slot.Add(handler);
        return slot;
    }

    public static LuaEventSlot operator -(LuaEventSlot slot, LuaFunctionRef handler)
    {
        slot.Remove(handler);
        return slot;
    }

    /// <summary>Subscribes the Lua function (a second Add of the same function does nothing).</summary>
    public void Add(LuaFunctionRef handler)
    {
        Dictionary<EventKey, Delegate> handlers = _env.EventHandlersOf(_target);
        var key = new EventKey(_event, handler.Ref);
        if (handlers.ContainsKey(key))
        {
            return;
        }

        IntPtr l = _env.CheckState();
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, handler.Ref);
        Delegate d;
        try
        {
            d = _env.MakeCallback(l, -1, _event.EventHandlerType!);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }

        _event.AddEventHandler(_target, d);
        handlers[key] = d;
    }

    /// <summary>Unsubscribes the Lua function and releases its callback.</summary>
    public void Remove(LuaFunctionRef handler)
    {
        if (_env.EventHandlersOf(_target).Remove(new EventKey(_event, handler.Ref), out Delegate? d))
        {
            _event.RemoveEventHandler(_target, d);
            _env.ReleaseCallback(d);
        }
    }

    internal readonly record struct EventKey(EventInfo Event, int FunctionRef);
}
