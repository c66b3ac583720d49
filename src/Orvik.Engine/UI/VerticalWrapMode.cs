namespace Orvik.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rect's height are not generated.</summary>
    Truncate = 0,

    /// <summary>Lines run past the rect's height.</summary>
    Overflow = 1,
}
