using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>Everything the text generator needs besides the string.</summary>
public struct TextGenerationSettings
{
    public Font Font;
    public float FontSize;
    public Color Color;
    public bool RichText;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public float LineSpacing;
    public FontStyle FontStyle;

    /// <summary>Size of the rect the text is laid out in.</summary>
    public Vector2 GenerationExtents;

    /// <summary>Pivot of that rect; generated positions are relative to the pivot point.</summary>
    public Vector2 Pivot;
}
