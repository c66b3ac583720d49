namespace Orvik.Engine.UI;

public enum LineType
{
    /// <summary>One line; return ends editing.</summary>
    SingleLine = 0,

    /// <summary>Wrapped lines; return ends editing.</summary>
    MultiLineSubmit = 1,

    /// <summary>Wrapped lines; return inserts a line feed.</summary>
    MultiLineNewline = 2,
}
