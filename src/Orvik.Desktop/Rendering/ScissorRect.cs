namespace Orvik.Desktop.Rendering;

/// <summary>A clip rectangle in whole framebuffer pixels, origin bottom-left (the convention of glScissor).</summary>
internal readonly record struct ScissorRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The pixels a clip rectangle in screen coordinates covers, clamped to the screen. Partly covered pixels are
    /// kept, so a clip edge that falls inside a pixel never hides the content next to it.
    /// </summary>
    public static ScissorRect FromClip(float x, float y, float width, float height, int screenWidth, int screenHeight)
    {
        var left = Math.Clamp((int)MathF.Floor(x), 0, screenWidth);
        var bottom = Math.Clamp((int)MathF.Floor(y), 0, screenHeight);
        var right = Math.Clamp((int)MathF.Ceiling(x + width), left, screenWidth);
        var top = Math.Clamp((int)MathF.Ceiling(y + height), bottom, screenHeight);
        return new ScissorRect(left, bottom, right - left, top - bottom);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
