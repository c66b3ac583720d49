namespace Orvik.Engine.UI;

/// <summary>Where a face keeps its glyph outlines: TrueType quadratic outlines or CFF charstrings.</summary>
internal abstract class GlyphOutlines
{
    /// <summary>Adds the outline of <paramref name="glyph"/> to the path; throws <see cref="FontException"/> on damaged data.</summary>
    public abstract void Build(int glyph, GlyphPath path);
}
