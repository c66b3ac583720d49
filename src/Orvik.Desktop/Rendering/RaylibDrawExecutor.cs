using System.Numerics;
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop.Rendering;

/// <summary>Draws a <see cref="DrawList"/> through rlgl's immediate batch: one GPU state change per batch.</summary>
internal static class RaylibDrawExecutor
{
    /// <summary>Draws <paramref name="list"/> into the current framebuffer; call between BeginDrawing and EndDrawing.</summary>
    public static void Execute(DrawList list, int framebufferWidth, int framebufferHeight, ColorGradingPass? grading = null)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Items arrive sorted back to front and may be mirrored, so neither depth nor winding decides visibility.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var vertices = list.Vertices;
        var batches = list.Batches;
        var passes = list.Passes;
        for (var p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            if (pass.Viewport.IsEmpty)
                continue;
            var vp = pass.Viewport;
            var graded = pass.Grading is not null && grading is not null;
            if (graded)
                grading!.Begin(framebufferWidth, framebufferHeight);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            if (pass.Clear is { } c)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
            }
            ScissorRect? scissor = null;
            Rlgl.DisableScissorTest();
            for (var b = pass.FirstBatch; b < pass.FirstBatch + pass.BatchCount; b++)
            {
                var batch = batches[b];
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
                RaylibShaders.Use(batch.Material);
                Rlgl.SetTexture(batch.TextureId == 0 ? Rlgl.GetTextureIdDefault() : batch.TextureId);
                Rlgl.Begin(DrawMode.Quads);
                var end = batch.FirstVertex + batch.VertexCount;
                for (var i = batch.FirstVertex; i < end; i += 4)
                {
                    // Flushes the batch when full (and keeps texture and mode), so lists of any size draw.
                    Rlgl.CheckRenderBatchLimit(4);
                    Emit(vertices[i]);
                    Emit(vertices[i + 1]);
                    Emit(vertices[i + 2]);
                    Emit(vertices[i + 3]);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            if (graded)
                grading!.End(vp, pass.Grading!, framebufferWidth, framebufferHeight);
        }
        RaylibShaders.Reset();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        // Leave rlgl as BeginDrawing set it, for anything drawn after the model.
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void Emit(in RenderVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }
}
