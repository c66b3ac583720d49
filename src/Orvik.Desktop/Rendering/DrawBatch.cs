using System.Numerics;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// A run of quads that share projection, texture and clip, so the backend changes GPU state only between batches.
/// </summary>
/// <param name="ViewProjection">Maps vertex positions to OpenGL clip space (row-vector convention, v * M).</param>
/// <param name="TextureId">Backend texture id; 0 draws with the backend's white texture.</param>
/// <param name="Scissor">Clip in framebuffer pixels, or null for none.</param>
/// <param name="Material">The program and uniforms; default: rlgl's own program.</param>
internal readonly record struct DrawBatch(
    Matrix4x4 ViewProjection, uint TextureId, ScissorRect? Scissor, int FirstVertex, int VertexCount, DrawMaterial Material = default)
{
    public int QuadCount => VertexCount / 4;
}
