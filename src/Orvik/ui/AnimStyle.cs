namespace Orvik;

/// <summary>How a grid's cells appear; stored for scripts, the grid itself does not read it.</summary>
public enum AnimStyle
{
    None = -1,
    XYScale = 0,
    XScale = 1,
    YScale = 2,
    LeftIn = 3,
    BottomUp = 4,
}
