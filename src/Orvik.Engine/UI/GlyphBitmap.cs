namespace Orvik.Engine.UI;

/// <summary>
/// One rasterised glyph: coverage values (row 0 at the top), where the bitmap sits relative to the pen on the
/// baseline (pixels right and up), and the pixels per em it was drawn at.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, byte[] Alpha, float BearingX, float BearingY, float PixelsPerEm);
