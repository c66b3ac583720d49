using System.Numerics;

namespace Orvik.Engine.Skeletal;

/// <summary>A named rectangle of an atlas texture, in pixels from the texture's bottom-left.</summary>
public sealed class AtlasRegion
{
    internal AtlasRegion(string name, Texture texture, Rect rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        UvMin = new Vector2(rect.XMin / texture.Width, rect.YMin / texture.Height);
        UvMax = new Vector2(rect.XMax / texture.Width, rect.YMax / texture.Height);
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 UvMin { get; }
    public Vector2 UvMax { get; }

    /// <summary>Texture coordinates of a point given in the region's own 0–1 coordinates.</summary>
    public Vector2 Uv(Vector2 local) => UvMin + local * (UvMax - UvMin);
}
