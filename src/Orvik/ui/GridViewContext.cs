using Orvik.Engine.UI;

namespace Orvik;

/// <summary>The grid context of a <see cref="GridView"/>, with a way back to the view.</summary>
public sealed class GridViewContext : GridContext
{
    public GridView? gridView;
}
