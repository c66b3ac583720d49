using Orvik.Engine;

namespace Orvik;

/// <summary>One link of a <see cref="LinkImageText"/>: its vertex range, its name and the boxes its text covers, one per line.</summary>
public sealed class HrefInfo
{
    /// <summary>First vertex index of the link text.</summary>
    public int startIndex;

    /// <summary>Last vertex index of the link text.</summary>
    public int endIndex;

    public string name = string.Empty;

    /// <summary>Boxes in the text's local space, one per line the link text occupies.</summary>
    public readonly List<Rect> boxes = [];
}
