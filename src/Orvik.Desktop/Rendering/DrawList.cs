using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// What one frame draws, in order: quads grouped into batches of equal GPU state. Built without a window, so the
/// decisions about what to draw can be checked on their own; <see cref="RaylibDrawExecutor"/> draws it.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawVertex> _vertices = [];
    private readonly List<DrawBatch> _batches = [];
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private uint _texture;
    private ScissorRect? _scissor;
    private int _batchStart;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public ReadOnlySpan<DrawVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public int QuadCount => _vertices.Count / 4;

    public void Clear()
    {
        _vertices.Clear();
        _batches.Clear();
        _batchStart = 0;
        _viewProjection = Matrix4x4.Identity;
        _texture = 0;
        _scissor = null;
    }

    /// <summary>Sets the state for the quads that follow; a batch is closed only when the state really changes.</summary>
    public void SetState(in Matrix4x4 viewProjection, uint textureId, ScissorRect? scissor)
    {
        if (viewProjection == _viewProjection && textureId == _texture && scissor == _scissor)
            return;
        CloseBatch();
        _viewProjection = viewProjection;
        _texture = textureId;
        _scissor = scissor;
    }

    /// <summary>Adds one quad; the corners go round its edge (as bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
    }

    /// <summary>Closes the open batch; call once after the last quad.</summary>
    public void Finish() => CloseBatch();

    private void CloseBatch()
    {
        var count = _vertices.Count - _batchStart;
        if (count > 0)
            _batches.Add(new DrawBatch(_viewProjection, _texture, _scissor, _batchStart, count));
        _batchStart = _vertices.Count;
    }
}
