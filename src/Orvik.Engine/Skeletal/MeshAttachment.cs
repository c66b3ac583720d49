using System.Numerics;

namespace Orvik.Engine.Skeletal;

/// <summary>
/// Vertices in bone space with texture coordinates inside an atlas region (0–1, v up), drawn as quads of four
/// vertex indices each (bottom-left, top-left, top-right, bottom-right; a triangle repeats its third index).
/// </summary>
public sealed class MeshAttachment : Attachment
{
    private readonly Vector2[] _vertices;
    private readonly Vector2[] _uvs;
    private readonly int[] _quads;

    internal MeshAttachment(int index, string name, string regionName, Color color, Vector2[] vertices, Vector2[] uvs, int[] quads)
        : base(index, name, regionName, color)
    {
        _vertices = vertices;
        _uvs = uvs;
        _quads = quads;
    }

    public ReadOnlySpan<Vector2> Vertices => _vertices;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<int> Quads => _quads;
    public override int QuadCount => _quads.Length / 4;
}
