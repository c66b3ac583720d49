using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// What one camera (or the screen overlay) draws this frame, in order. Matrices use System.Numerics row
/// vectors: clip = position · View · Projection, with a left-handed view space (+Z forward) and clip-space z in
/// [-1, 1]. Items are meant to be drawn in list order, back to front, without depth testing.
/// </summary>
public sealed class RenderView
{
    private readonly List<RenderItem> _items = [];
    private int _itemCount;
    private RenderVertex[] _vertices = new RenderVertex[256];
    private int _vertexCount;
    private readonly ItemList _itemView;

    internal RenderView()
    {
        _itemView = new ItemList(this);
    }

    public RenderViewKind Kind { get; private set; }

    /// <summary>The camera, or null for the screen overlay.</summary>
    public Camera? Camera { get; private set; }

    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }

    /// <summary>Where on the screen the view draws, in pixels from the bottom-left.</summary>
    public Rect PixelRect { get; internal set; }
    public CameraClearFlags ClearFlags { get; internal set; }
    public Color BackgroundColor { get; internal set; }
    public bool Orthographic { get; internal set; }

    /// <summary>The camera's post-processing switch: draw the view through <see cref="ColorGrading"/>.</summary>
    public bool PostProcessing { get; internal set; }

    /// <summary>The grading of a post-processed view; null when <see cref="PostProcessing"/> is off.</summary>
    public ColorGrading? ColorGrading { get; internal set; }

    public IReadOnlyList<RenderItem> Items => _itemView;

    public int ItemCount => _itemCount;

    public ReadOnlySpan<RenderVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<RenderVertex> GetVertices(RenderItem item) => _vertices.AsSpan(item.VertexStart, item.VertexCount);

    /// <summary>Starts a new item; following <see cref="AddQuad"/> calls add to it.</summary>
    public RenderItem AddItem(Texture? texture, Material? material, Color color, Rect? clipRect = null, object? source = null)
    {
        RenderItem item;
        if (_itemCount < _items.Count)
        {
            item = _items[_itemCount];
        }
        else
        {
            item = new RenderItem();
            _items.Add(item);
        }
        _itemCount++;
        item.Reset(texture, material, color, clipRect, _vertexCount, source);
        return item;
    }

    /// <summary>Adds a quad to the last item: corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(in RenderVertex bottomLeft, in RenderVertex topLeft, in RenderVertex topRight, in RenderVertex bottomRight)
    {
        if (_itemCount == 0)
        {
            throw new InvalidOperationException("Failed to add a quad: no render item was started.");
        }
        if (_vertexCount + 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[_vertexCount] = bottomLeft;
        _vertices[_vertexCount + 1] = topLeft;
        _vertices[_vertexCount + 2] = topRight;
        _vertices[_vertexCount + 3] = bottomRight;
        _vertexCount += 4;
        _items[_itemCount - 1].VertexCount += 4;
    }

    internal void Reset(RenderViewKind kind, Camera? camera)
    {
        Kind = kind;
        Camera = camera;
        PostProcessing = false;
        ColorGrading = null;
        _itemCount = 0;
        _vertexCount = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Reset(null, null, default, null, 0, null);
        }
    }

    private sealed class ItemList(RenderView owner) : IReadOnlyList<RenderItem>
    {
        public RenderItem this[int index] =>
            (uint)index < (uint)owner._itemCount ? owner._items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner._itemCount;

        public IEnumerator<RenderItem> GetEnumerator()
        {
            for (int i = 0; i < owner._itemCount; i++)
            {
                yield return owner._items[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
