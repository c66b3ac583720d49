using Orvik.Engine.UI;

namespace Orvik;

/// <summary>The looping list scrolling horizontally, items left to right.</summary>
public sealed class HorizontalRecyclingScrollList : RecyclingScrollList
{
    public HorizontalRecyclingScrollList() : base(ScrollDirection.Horizontal)
    {
    }
}
