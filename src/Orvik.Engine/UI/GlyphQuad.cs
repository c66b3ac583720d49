namespace Orvik.Engine.UI;

/// <summary>
/// What one generated character quad shows, in quad order: the codepoint (or a placeholder), its size in
/// layout units, its style, and the font it was laid out with when that is a fallback font (null: the text's
/// own font). Renderers pick the glyph image from it; layout never needs it.
/// </summary>
public readonly record struct GlyphQuad(int Codepoint, float Size, FontStyle Style, Font? Fallback = null)
{
    /// <summary>Codepoint of the placeholder an inline picture tag emits.</summary>
    public const int Placeholder = 0xFFFC;

    public bool IsPlaceholder => Codepoint == Placeholder;
}
