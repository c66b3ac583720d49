namespace Orvik.Engine.UI;

/// <summary>
/// Where a glyph image lies in its atlas (pixels, from the bottom-left) and how it sits on the pen: bearings
/// right and up from the pen on the baseline, in pixels at <see cref="PixelsPerEm"/>.
/// </summary>
public readonly record struct AtlasGlyph(FontAtlas Atlas, int X, int Y, int Width, int Height, float BearingX, float BearingY, float PixelsPerEm)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}
