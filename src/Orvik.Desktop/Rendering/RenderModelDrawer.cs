using System.Numerics;
using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// Turns the engine's render model into a <see cref="DrawList"/>: one pass per view (viewport, clear), item colour
/// folded into the vertex colours, clip rectangles into scissors, textures into backend ids.
/// </summary>
internal static class RenderModelDrawer
{
    public static void Fill(RenderModel model, DrawList list, ITextureSource textures)
    {
        list.Clear();
        int width = model.ScreenWidth, height = model.ScreenHeight;
        // Indexed loops: the model's lists are interfaces, and their enumerators would allocate every frame.
        var views = model.Views;
        for (var v = 0; v < views.Count; v++)
        {
            var view = views[v];
            var r = view.PixelRect;
            list.BeginPass(ScissorRect.FromClip(r.X, r.Y, r.Width, r.Height, width, height), ClearColor(view),
                view.PostProcessing ? view.ColorGrading : null);
            var viewProjection = view.View * view.Projection;
            var vertices = view.Vertices;
            var items = view.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.VertexCount < 4)
                    continue;
                ScissorRect? scissor = null;
                if (item.HasClipRect)
                {
                    var c = item.ClipRect;
                    var s = ScissorRect.FromClip(c.X, c.Y, c.Width, c.Height, width, height);
                    if (s.IsEmpty)
                        continue;
                    scissor = s;
                }
                list.SetState(viewProjection, textures.Resolve(item.Texture ?? item.Material?.MainTexture), scissor, MaterialResolver.Resolve(item));
                AddQuads(list, vertices.Slice(item.VertexStart, item.VertexCount), item.Color);
            }
        }
        list.Finish();
    }

    /// <summary>A base camera clears its rectangle to its background colour; overlays draw over what is there.</summary>
    internal static Color32? ClearColor(RenderView view) =>
        view.Kind == RenderViewKind.BaseCamera && view.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            ? Color32.FromColor(view.BackgroundColor)
            : null;

    private static void AddQuads(DrawList list, ReadOnlySpan<RenderVertex> quads, Color tint)
    {
        var plain = tint == Color.White;
        var m = new Vector4(Clamp(tint.R), Clamp(tint.G), Clamp(tint.B), Clamp(tint.A));
        for (var i = 0; i + 3 < quads.Length; i += 4)
        {
            if (plain)
            {
                list.AddQuad(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
            }
            else
            {
                list.AddQuad(Tint(quads[i], m), Tint(quads[i + 1], m), Tint(quads[i + 2], m), Tint(quads[i + 3], m));
            }
        }
    }

    /// <summary>Vertex colour times item colour, rounded to the nearest byte.</summary>
    internal static RenderVertex Tint(in RenderVertex v, Vector4 tint) =>
        new(v.Position, v.Uv, new Color32(
            (byte)(v.Color.R * tint.X + 0.5f), (byte)(v.Color.G * tint.Y + 0.5f),
            (byte)(v.Color.B * tint.Z + 0.5f), (byte)(v.Color.A * tint.W + 0.5f)));

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);
}
