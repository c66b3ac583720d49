using System.Numerics;

namespace Orvik;

/// <summary>What scripts can do with any of the list views, whichever kind it is.</summary>
public interface IScrollViewInterface
{
    void ReloadData(int count, bool delayOneFrame);

    void RefreshCells();

    string InferCellLuaClsName();

    Vector2 ViewportSize();

    int GetTotalCount();
}
