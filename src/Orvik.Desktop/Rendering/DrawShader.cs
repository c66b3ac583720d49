namespace Orvik.Desktop.Rendering;

/// <summary>The window's drawing programs; <see cref="Default"/> is rlgl's own.</summary>
internal enum DrawShader
{
    Default = 0,
    SpriteOutline = 1,
    ClipRect = 2,
}
