using System.Reflection;

namespace Orvik.Lua;

/// <summary>A C# event; Lua reads it as a <see cref="LuaEventSlot"/> with <c>Add</c> and <c>Remove</c>.</summary>
internal sealed class EventMember : LuaMember
{
    private readonly EventInfo _event;

    public EventMember(string label, EventInfo e)
        : base(label)
    {
        _event = e;
    }

    public override int Get(LuaEnv env, IntPtr l, object? self)
    {
        env.PushObject(l, new LuaEventSlot(env, self, _event));
        return 1;
    }

    // "obj.Event = obj.Event + f" has already subscribed inside "+": the assignment itself changes nothing.
    public override void Set(LuaEnv env, IntPtr l, int idx, object? self)
    {
        if (env.ToHostObject(l, idx) is not LuaEventSlot)
        {
            base.Set(env, l, idx, self);
        }
    }
}
