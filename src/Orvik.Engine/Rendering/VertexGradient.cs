namespace Orvik.Engine;

/// <summary>Four corner colours of each character of a <see cref="TextMesh"/>.</summary>
public struct VertexGradient
{
    public Color TopLeft;
    public Color TopRight;
    public Color BottomLeft;
    public Color BottomRight;

    public VertexGradient(Color color) : this(color, color, color, color)
    {
    }

    public VertexGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        TopLeft = topLeft;
        TopRight = topRight;
        BottomLeft = bottomLeft;
        BottomRight = bottomRight;
    }

    /// <summary>The colour at fractions (<paramref name="fx"/> from the left, <paramref name="fy"/> from the top) of a character.</summary>
    public readonly Color At(float fx, float fy) =>
        Color.LerpUnclamped(Color.LerpUnclamped(TopLeft, TopRight, fx), Color.LerpUnclamped(BottomLeft, BottomRight, fx), fy);
}
