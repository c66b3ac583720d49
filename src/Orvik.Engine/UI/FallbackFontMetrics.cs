namespace Orvik.Engine.UI;

/// <summary>
/// Metrics used when no font file can be found at all: a fixed-pitch box font, so layout still works.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public int UnitsPerEm => 1000;

    public int Ascender => 800;

    public int Descender => -200;

    public int LineGap => 0;

    public bool HasGlyph(int codepoint) => codepoint >= 32;

    public int GetAdvance(int codepoint) => IsWide(codepoint) ? 1000 : 600;

    public int GetKerning(int left, int right) => 0;

    private static bool IsWide(int cp) => cp >= 0x1100 && TextGenerator.IsCjk(cp);
}
