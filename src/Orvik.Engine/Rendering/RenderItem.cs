namespace Orvik.Engine;

/// <summary>
/// A list of textured quads drawn with one texture, material, colour and optional clip rectangle. Its vertices
/// are <see cref="VertexCount"/> entries of the view's vertex buffer from <see cref="VertexStart"/>, four per
/// quad in the order bottom-left, top-left, top-right, bottom-right (triangles 0-1-2 and 2-3-0). The drawn colour
/// is texture × vertex colour × <see cref="Color"/>.
/// </summary>
public sealed class RenderItem
{
    public Texture? Texture { get; internal set; }
    public Material? Material { get; internal set; }

    /// <summary>Per-renderer shader values drawn over the material's, or null.</summary>
    public PropertyBlock? Properties { get; internal set; }
    public Color Color { get; internal set; }

    /// <summary>Clip rectangle in screen pixels from the bottom-left, when <see cref="HasClipRect"/>.</summary>
    public Rect ClipRect { get; internal set; }
    public bool HasClipRect { get; internal set; }
    public int VertexStart { get; internal set; }
    public int VertexCount { get; internal set; }
    public int QuadCount => VertexCount / 4;

    /// <summary>What produced the item (a renderer, a canvas graphic); for tests and debugging.</summary>
    public object? Source { get; internal set; }

    internal void Reset(Texture? texture, Material? material, Color color, Rect? clip, int vertexStart, object? source)
    {
        Texture = texture;
        Material = material;
        Properties = null;
        Color = color;
        HasClipRect = clip.HasValue;
        ClipRect = clip ?? default;
        VertexStart = vertexStart;
        VertexCount = 0;
        Source = source;
    }
}
