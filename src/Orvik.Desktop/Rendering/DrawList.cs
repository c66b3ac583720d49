using System.Numerics;
using System.Runtime.InteropServices;
using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// What one frame draws, in order: passes (views), each a run of quads grouped into batches of equal GPU state.
/// Built without a window, so the decisions about what to draw can be checked on their own;
/// <see cref="RaylibDrawExecutor"/> draws it.
/// </summary>
internal sealed class DrawList
{
    private readonly List<RenderVertex> _vertices = [];
    private readonly List<DrawBatch> _batches = [];
    private readonly List<DrawPass> _passes = [];
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private uint _texture;
    private ScissorRect? _scissor;
    private DrawMaterial _material;
    private int _batchStart;

    public IReadOnlyList<DrawPass> Passes => _passes;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public ReadOnlySpan<RenderVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public int QuadCount => _vertices.Count / 4;

    public void Clear()
    {
        _vertices.Clear();
        _batches.Clear();
        _passes.Clear();
        _batchStart = 0;
        _viewProjection = Matrix4x4.Identity;
        _texture = 0;
        _scissor = null;
        _material = default;
    }

    /// <summary>Starts a view drawn into <paramref name="viewport"/>, cleared to <paramref name="clear"/> when given.</summary>
    public void BeginPass(ScissorRect viewport, Color32? clear, ColorGrading? grading = null)
    {
        CloseBatch();
        ClosePass();
        _passes.Add(new DrawPass(viewport, clear, _batches.Count, 0, grading));
    }

    /// <summary>Sets the state for the quads that follow; a batch is closed only when the state really changes.</summary>
    public void SetState(in Matrix4x4 viewProjection, uint textureId, ScissorRect? scissor, in DrawMaterial material = default)
    {
        if (viewProjection == _viewProjection && textureId == _texture && scissor == _scissor && material == _material)
            return;
        CloseBatch();
        _viewProjection = viewProjection;
        _texture = textureId;
        _scissor = scissor;
        _material = material;
    }

    /// <summary>Adds one quad, corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(in RenderVertex a, in RenderVertex b, in RenderVertex c, in RenderVertex d)
    {
        if (_passes.Count == 0)
            throw new InvalidOperationException("Failed to add a quad: no pass was started.");
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
    }

    /// <summary>Closes the open batch and pass; call once after the last quad.</summary>
    public void Finish()
    {
        CloseBatch();
        ClosePass();
    }

    private void CloseBatch()
    {
        var count = _vertices.Count - _batchStart;
        if (count > 0)
            _batches.Add(new DrawBatch(_viewProjection, _texture, _scissor, _batchStart, count, _material));
        _batchStart = _vertices.Count;
    }

    private void ClosePass()
    {
        if (_passes.Count > 0)
        {
            var last = _passes[^1];
            _passes[^1] = last with { BatchCount = _batches.Count - last.FirstBatch };
        }
    }
}
