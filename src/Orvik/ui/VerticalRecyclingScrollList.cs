using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>The looping list scrolling vertically, items top to bottom.</summary>
public sealed class VerticalRecyclingScrollList : RecyclingScrollList
{
    public VerticalRecyclingScrollList() : base(ScrollDirection.Vertical)
    {
    }

    /// <summary>The live cell with the highest item index that overlaps or touches the view; null when none does.</summary>
    public SceneObject? GetLastVisibleItem()
    {
        if (Content is not { } content)
        {
            return null;
        }
        var view = Viewport is { } v && Component.Exists(v) ? v : (UIRect)Transform;
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            if (content.GetChild(i) is UIRect cell && UIGeometry.Overlaps(view, cell))
            {
                return cell.SceneObject;
            }
        }
        return null;
    }
}
