using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>Fills the cells of a looping list for item indexes.</summary>
public abstract class ScrollDataSource
{
    public Action<Transform, LuaTable?, int>? UpdateCell;

    public abstract void ProvideData(Transform cell, int index);
}
