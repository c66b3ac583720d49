/*
 * Checks how an engine frame is translated into passes, batches and vertices. Each test sets up
 * cameras and sprites or an overlay contributor, then calls Draw, which steps the engine and fills
 * the shared draw list from its render model. The screen is 200 by 100, and the expected viewports
 * and clip rectangles follow from that size. The nested texture source gives out predictable ids,
 * so batches can be compared by number.
 */
using System.Numerics;
using Orvik.Desktop.Rendering;
using Orvik.Engine;

namespace Orvik.Desktop.Tests.Rendering;

public sealed class RenderModelDrawerTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
    private readonly Textures _textures = new();
    private readonly DrawList _list = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Textures : ITextureSource
    {
        public readonly List<Texture> Seen = [];

        /// <summary>
        /// Ids follow the order of first request: the first texture gets 1, the next 2, and a
        /// repeated one keeps its id. Zero is reserved for null, which is why the index is raised
        /// by one.
        /// </summary>
        public uint Resolve(Texture? texture)
        {
            if (texture is null)
                return 0;
            if (!Seen.Contains(texture))
                Seen.Add(texture);
            return (uint)(Seen.IndexOf(texture) + 1);
        }
    }

    private sealed class Overlay(Action<RenderView> contribute) : IRenderContributor
    {
        public void Contribute(RenderView view)
        {
            // Contribute receives a view of some kind; filtering on the overlay keeps the test's
            // quads out of camera views.
            if (view.Kind == RenderViewKind.ScreenOverlay)
                contribute(view);
        }
    }

    private static Camera AddCamera(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Camera>();
        c.Orthographic = true;
        o.Transform.Position = position;
        return c;
    }

    private static SpriteRenderer AddSprite(Texture texture, Color color, int order)
    {
        var r = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture);
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The step must come first, because Fill reads the render model which that step produces.
    /// </summary>
    private void Draw()
    {
        _engine.Step(1f / 60f);
        RenderModelDrawer.Fill(_engine.RenderModel, _list, _textures);
    }

    [Fact]
    public void CameraViewBecomesAPassThatClearsAndBatchesByTexture()
    {
        var camera = AddCamera("Camera", new Vector3(0, 0, -10));
        camera.BackgroundColor = new Color(0, 0.5f, 1);
        var a = new Texture(2, 2);
        var b = new Texture(2, 2);
        AddSprite(a, Color.White, 0);
        AddSprite(a, Color.Red, 1);
        AddSprite(b, Color.White, 2);

        Draw();

        var pass = Assert.Single(_list.Passes);
        Assert.Equal(new ScissorRect(0, 0, 200, 100), pass.Viewport);
        // Half green is 0.5 × 255 = 127.5, which rounds up to 128.
        Assert.Equal(new Color32(0, 128, 255, 255), pass.Clear);
        // The sorting orders keep both sprites with texture a next to each other, so they share a
        // batch although their colours differ.
        Assert.Equal([(1u, 2), (2u, 1)], _list.Batches.Select(x => (x.TextureId, x.QuadCount)).ToArray());
        var view = _engine.RenderModel.Views[0];
        Assert.Equal(view.View * view.Projection, _list.Batches[0].ViewProjection);
        // The red sprite's item colour is folded into its vertices.
        Assert.Equal(Color32.White, _list.Vertices[0].Color);
        // A quad takes four vertices, so index 4 is the first corner of the second sprite.
        Assert.Equal(new Color32(255, 0, 0, 255), _list.Vertices[4].Color);
        Assert.Equal(view.Vertices[4].Position, _list.Vertices[4].Position);
    }

    [Fact]
    public void CamerasClearOnlyWhereAndWhenTheySaySo()
    {
        var main = AddCamera("Main", new Vector3(0, 0, -10));
        // The rectangle is a fraction of the screen: x 0.5 × 200 = 100, width 100, height 0.5 ×
        // 100 = 50.
        main.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        var stacked = AddCamera("Stacked", new Vector3(0, 0, -10));
        stacked.RenderType = CameraRenderType.Overlay;
        main.Stack.Add(stacked);
        var depthOnly = AddCamera("Depth only", new Vector3(0, 0, -10));
        depthOnly.ClearFlags = CameraClearFlags.Depth;
        depthOnly.Depth = 5;

        Draw();

        // The stacked camera follows its base camera and the camera with depth 5 comes last. The
        // stacked one keeps its own full-screen viewport rather than taking the base camera's
        // quarter.
        Assert.Equal(
            [(new ScissorRect(100, 0, 100, 50), true), (new ScissorRect(0, 0, 200, 100), false), (new ScissorRect(0, 0, 200, 100), false)],
            _list.Passes.Select(p => (p.Viewport, p.Clear.HasValue)).ToArray());
    }

    [Fact]
    public void OverlayItemsTintRoundAndClip()
    {
        var texture = new Texture(1, 1);
        void Add(RenderView view, Color color, Rect? clip, Color32 vertexColour)
        {
            view.AddItem(texture, null, color, clip);
            var v = new RenderVertex(new Vector3(10, 10, 0), Vector2.Zero, vertexColour);
            view.AddQuad(v, v, v, v);
        }
        _engine.AddRenderContributor(new Overlay(view =>
        {
            Add(view, new Color(0.5f, 1, 0, 0.5f), null, new Color32(200, 100, 50, 255));
            // The clip spans x 10.5 to 40.5. Widened to whole pixels that is 10 to 41, hence the
            // width of 31 expected below.
            Add(view, Color.White, new Rect(10.5f, 20, 30, 40), Color32.White);
            Add(view, Color.White, new Rect(500, 20, 30, 40), Color32.White); // off screen: not drawn at all
            Add(view, new Color(2, -1, float.NaN, 1), null, new Color32(100, 100, 100, 100)); // out of range: clamped
        }));

        Draw();

        var pass = Assert.Single(_list.Passes);
        Assert.Null(pass.Clear);
        // The last item has no clip, like the first, but cannot join its batch because the clipped
        // item lies between them.
        Assert.Equal([(ScissorRect?)null, new ScissorRect(10, 20, 31, 40), null], _list.Batches.Select(b => b.Scissor).ToArray());
        Assert.Equal(3, _list.QuadCount);
        // Vertex colour times item colour: 200 × 0.5 = 100, 100 × 1 = 100, 50 × 0 = 0, and alpha
        // 255 × 0.5 = 127.5, rounded to 128.
        Assert.Equal(new Color32(100, 100, 0, 128), _list.Vertices[0].Color);
        // The off-screen quad left no vertices, so index 8 belongs to the fourth item. Its factors
        // 2, -1 and NaN act as 1, 0 and 0, turning 100, 100, 100 into 100, 0, 0.
        Assert.Equal(new Color32(100, 0, 0, 100), _list.Vertices[8].Color);
        var overlay = _engine.RenderModel.Overlay!;
        Assert.Equal(overlay.View * overlay.Projection, _list.Batches[0].ViewProjection);
    }
}
