using System.Numerics;
using Raylib_cs;

namespace Orvik.Desktop.Rendering;

/// <summary>Draws a <see cref="DrawList"/> through rlgl's immediate batch: one GPU state change per batch.</summary>
internal static class RaylibDrawExecutor
{
    /// <summary>Draws <paramref name="list"/> into the current framebuffer; call between BeginDrawing and EndDrawing.</summary>
    public static void Execute(DrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Sprites arrive sorted back to front and may be mirrored, so neither depth nor winding decides visibility.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var vertices = list.Vertices;
        ScissorRect? scissor = null;
        foreach (var batch in list.Batches)
        {
            if (batch.Scissor is { IsEmpty: true })
                continue;
            // rlgl reads its matrices when the batch is flushed, so flush before every change of state.
            Rlgl.DrawRenderBatchActive();
            // rlgl takes column-vector matrices; the transpose of a row-vector matrix is the same transform.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(batch.ViewProjection));
            if (batch.Scissor != scissor)
            {
                scissor = batch.Scissor;
                if (scissor is { } s)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            Rlgl.SetTexture(batch.TextureId == 0 ? Rlgl.GetTextureIdDefault() : batch.TextureId);
            Rlgl.Begin(DrawMode.Quads);
            var end = batch.FirstVertex + batch.VertexCount;
            for (var i = batch.FirstVertex; i < end; i += 4)
            {
                // Flushes the batch when full (and restores the texture and mode), so lists of any size draw.
                Rlgl.CheckRenderBatchLimit(4);
                Emit(vertices[i]);
                Emit(vertices[i + 1]);
                Emit(vertices[i + 2]);
                Emit(vertices[i + 3]);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        // Leave rlgl as BeginDrawing set it, for anything drawn after the model (overlays, debug text).
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void Emit(in DrawVertex v)
    {
        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }
}
