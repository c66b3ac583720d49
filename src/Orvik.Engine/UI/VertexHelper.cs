using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvik.Engine.UI;

/// <summary>
/// Builds a graphic's mesh: vertices plus triangles (index triples). Mesh modifiers read and rewrite it after
/// the graphic filled it.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from four vertices given clockwise from the top-left (two triangles).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }

        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds consecutive quads (four vertices each, clockwise from the top-left) in one go.</summary>
    public void AddUIVertexQuads(ReadOnlySpan<UIVertex> quads)
    {
        int quadCount = quads.Length / 4;
        int start = _vertices.Count;
        int indexStart = _indices.Count;
        CollectionsMarshal.SetCount(_vertices, start + quadCount * 4);
        quads[..(quadCount * 4)].CopyTo(CollectionsMarshal.AsSpan(_vertices)[start..]);
        CollectionsMarshal.SetCount(_indices, indexStart + quadCount * 6);
        var indices = CollectionsMarshal.AsSpan(_indices)[indexStart..];
        for (int q = 0; q < quadCount; q++)
        {
            int v = start + q * 4;
            int i = q * 6;
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v + 2;
            indices[i + 4] = v + 3;
            indices[i + 5] = v;
        }
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Copies the vertices out as a list (what mesh modifiers that work on a vertex stream use).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        stream.AddRange(_vertices);
    }

    /// <summary>Replaces the mesh by quads made of consecutive vertex quadruples.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> vertices)
    {
        Clear();
        _vertices.AddRange(vertices);
        for (int q = 0; q + 3 < vertices.Count; q += 4)
        {
            AddTriangle(q, q + 1, q + 2);
            AddTriangle(q + 2, q + 3, q);
        }
    }
}
