using System.Diagnostics;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// Debug-build guard that a binding leaves the stack as promised: <c>using var _ = new LuaStackCheck(L, +1);</c>.
/// A mismatch throws (inside a guarded host function that becomes a Lua error). Free in release builds. The error
/// path pushes a message, so keep <c>return LuaHost.RaiseError(...)</c> outside the checked scope.
/// </summary>
public readonly ref struct LuaStackCheck
{
    private readonly IntPtr _l;
    private readonly int _expected;

    public LuaStackCheck(IntPtr l, int delta)
    {
        _l = l;
        _expected = Start(l) + delta;
    }

    public void Dispose() => Check(_l, _expected);

    private static int Start(IntPtr l)
    {
        int top = 0;
        Measure(l, ref top);
        return top;
    }

    [Conditional("DEBUG")]
    private static void Measure(IntPtr l, ref int top) => top = LuaNative.lua_gettop(l);

    [Conditional("DEBUG")]
    private static void Check(IntPtr l, int expected)
    {
        int top = LuaNative.lua_gettop(l);
        if (top != expected)
        {
            throw new InvalidOperationException($"Failed to keep the Lua stack balanced: top is {top}, expected {expected}.");
        }
    }
}
