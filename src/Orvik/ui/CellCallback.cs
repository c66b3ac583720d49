using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Calls a list's Lua cell-update function. A script error is logged as one line with its traceback and the list
/// carries on, so one bad cell never costs a frame or leaves the list half filled.
/// </summary>
internal static class CellCallback
{
    public static void Invoke(Action<Transform, LuaTable?, int>? callback, Component list, Transform cell, LuaTable? table, int index)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(cell, table, index);
        }
        catch (LuaException e)
        {
            Log.Error($"Failed to update cell {index} of '{list.Name}': {e.Message}", e);
        }
    }
}
