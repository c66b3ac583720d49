namespace Orvik.Engine.UI;

/// <summary>
/// Font metrics in font design units. Layout reads only this, so a headless run and a window lay text out alike.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Design units per em; sizes scale by fontSize / UnitsPerEm.</summary>
    int UnitsPerEm { get; }

    /// <summary>Distance from the baseline to the top of the line box (positive).</summary>
    int Ascender { get; }

    /// <summary>Distance from the baseline to the bottom of the line box (negative).</summary>
    int Descender { get; }

    int LineGap { get; }

    bool HasGlyph(int codepoint);

    /// <summary>Horizontal advance of the glyph for the codepoint (the missing glyph's advance when absent).</summary>
    int GetAdvance(int codepoint);

    /// <summary>Kerning adjustment between two codepoints; 0 when the font has none.</summary>
    int GetKerning(int left, int right);
}
