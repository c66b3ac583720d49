/*
 * Checks the render model that a step of the engine builds: which cameras get views, which sprites
 * land in them and in what order, and what the quads hold. The tests set up a scene with
 * MakeCamera and MakeSprite, call Step, and only then read RenderModel, because the model reflects
 * the scene as of the last step. Contributors add items of their own to the camera views and to a
 * final screen overlay. The last tests cover reuse of views between frames and the absence of
 * allocations.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Rendering;

public sealed class RenderModelTests : IDisposable
{
    private readonly TestEngine _t = new(800, 600);
    private readonly Texture _tex = new(64, 32) { Name = "atlas" };

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a sprite one unit square (32 pixels at 32 per unit) with its pivot in the centre, so
    /// tests differ only in layer, order and depth.
    /// </summary>
    private SpriteRenderer MakeSprite(string name, int layer = 0, int order = 0, float z = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(_tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), pixelsPerUnit: 32);
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The default mask of -1 has all bits set and so takes in any layer. The camera stands at z =
    /// -10 looking along +Z, so a larger z is farther away.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int mask = -1)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Depth = depth;
        cam.CullingMask = mask;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void CamerasByDepthSeeTheLayersOfTheirMaskSortedByOrder()
    {
        // Created first but with the greater depth, so the world camera's view coming first shows
        // that Depth decides and not creation order.
        Camera ui = MakeCamera("second", depth: 5, mask: 1 << 5);
        Camera world = MakeCamera("first", depth: -1, mask: 1 << 0);
        var back = MakeSprite("back", order: -1);
        var front = MakeSprite("front", order: 10);
        var mid = MakeSprite("mid", order: 0);
        var hud = MakeSprite("hud", layer: 5);
        // This sprite and the disabled one share layer 0 with the visible ones, so only their
        // inactive or disabled state can keep them out of the view.
        var hidden = MakeSprite("hidden");
        hidden.SceneObject.SetActive(false);
        var disabled = MakeSprite("disabled");
        disabled.Enabled = false;

        _t.Step();
        RenderModel model = _t.Engine.RenderModel;
        Assert.Equal(2, model.Views.Count);
        Assert.Same(world, model.Views[0].Camera);
        Assert.Same(ui, model.Views[1].Camera);
        Assert.Equal([back, mid, front], model.Views[0].Items.Select(i => i.Source));
        Assert.Equal([hud], model.Views[1].Items.Select(i => i.Source));
        Assert.Null(model.Overlay);
    }

    [Fact]
    public void EqualOrdersDrawFarthestFirst_SortingGroupsSortAsOne()
    {
        MakeCamera("cam", 0);
        // From the camera at z = -10 this sprite is 9 units away and the next one 15, so with
        // equal orders the farther one is drawn first.
        var near = MakeSprite("near", z: -1);
        var far = MakeSprite("far", z: 5);
        var groupRoot = new SceneObject("group");
        var group = groupRoot.AddComponent<SortingGroup>();
        // The group's -5 places both children ahead of the sprites of order 0. Their own 100 and
        // 50 count only against each other; without the group they would be drawn last.
        group.SortingOrder = -5;
        var inGroupHigh = MakeSprite("g-high", order: 100);
        var inGroupLow = MakeSprite("g-low", order: 50);
        inGroupHigh.Transform.SetParent(groupRoot.Transform);
        inGroupLow.Transform.SetParent(groupRoot.Transform);
        _t.Step();
        Assert.Equal([inGroupLow, inGroupHigh, far, near], _t.Engine.RenderModel.Views[0].Items.Select(i => i.Source));
    }

    [Fact]
    public void EqualKeysKeepCreationOrder()
    {
        MakeCamera("cam", 0);
        // Even indices get order 2 and odd ones order 1, so equal keys are interleaved and a sort
        // that is not stable would probably shuffle them. The expected result is s1, s3 … s39,
        // then s0, s2 … s38.
        var made = Enumerable.Range(0, 40).Select(i => MakeSprite($"s{i}", order: i % 2 == 0 ? 2 : 1)).ToArray();
        _t.Step();
        SpriteRenderer[] expected = [.. made.Where(s => s.SortingOrder == 1), .. made.Where(s => s.SortingOrder == 2)];
        Assert.Equal(expected, _t.Engine.RenderModel.Views[0].Items.Select(i => i.Source));
    }

    [Fact]
    public void SpriteQuadHasWorldCornersUvsColourAndFlip()
    {
        MakeCamera("cam", 0);
        var sr = MakeSprite("s");
        // The right half of the 64 by 32 texture gives u from 32/64 = 0.5 to 1. With 16 pixels per
        // unit the 32 pixels span 2 units, and the pivot in the lower left corner puts that corner
        // at the object's position.
        sr.Sprite = Sprite.Create(_tex, new Rect(32, 0, 32, 32), new Vector2(0, 0), pixelsPerUnit: 16);
        sr.Color = new Color(1, 0, 0, 0.5f);
        sr.Transform.Position = new Vector3(10, 0, 0);
        _t.Step();
        RenderView view = _t.Engine.RenderModel.Views[0];
        RenderItem item = Assert.Single(view.Items);
        Assert.Same(_tex, item.Texture);
        Assert.Equal(1, item.QuadCount);
        ReadOnlySpan<RenderVertex> v = view.GetVertices(item);
        // Vertices run from the lower left to the upper left and then the upper right.
        Assert.Equal(new Vector3(10, 0, 0), v[0].Position);
        Assert.Equal(new Vector3(10, 2, 0), v[1].Position);
        Assert.Equal(new Vector3(12, 2, 0), v[2].Position);
        Assert.Equal(new Vector2(0.5f, 0), v[0].Uv);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
        // An alpha of 0.5 is 127.5 of 255, which rounds up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].Color);

        sr.FlipX = true;
        _t.Step();
        // The span has to be fetched again, since the step has rebuilt the view's vertices.
        v = _t.Engine.RenderModel.Views[0].GetVertices(_t.Engine.RenderModel.Views[0].Items[0]);
        // Mirrored about the pivot: the image's left edge is now on the right.
        Assert.Equal(new Vector3(10, 0, 0), v[0].Position);
        // The 2 units now extend to the left of the pivot, 10 - 2 = 8. Each vertex keeps its uv
        // and only the positions move.
        Assert.Equal(new Vector3(8, 2, 0), v[2].Position);
        Assert.Equal(new Vector2(0.5f, 0), v[0].Uv);
    }

    /// <summary>
    /// Records the views it is offered and draws a single clipped quad in the screen overlay only.
    /// AddQuad names no item, so AddItem has to come first to open the one that receives the quad.
    /// </summary>
    private sealed class Overlay : IRenderContributor
    {
        public readonly List<RenderViewKind> Seen = [];

        public void Contribute(RenderView view)
        {
            Seen.Add(view.Kind);
            if (view.Kind == RenderViewKind.ScreenOverlay)
            {
                view.AddItem(null, null, Color.White, new Rect(0, 0, 100, 100), this);
                var c = Color32.White;
                view.AddQuad(new(new(0, 0, 0), default, c), new(new(0, 10, 0), default, c), new(new(10, 10, 0), default, c), new(new(10, 0, 0), default, c));
            }
        }
    }

    [Fact]
    public void ContributorsAddToCameraViewsThenTheScreenOverlay_UIRebuildRunsBefore()
    {
        Camera baseCam = MakeCamera("base", 0);
        Camera stacked = MakeCamera("stacked", 0);
        stacked.RenderType = CameraRenderType.Overlay;
        // Joining the stack of the base camera places this camera's view directly after it,
        // although both have depth 0.
        baseCam.Stack.Add(stacked);
        var overlay = new Overlay();
        _t.Engine.AddRenderContributor(overlay);
        var order = new List<string>();
        _t.Engine.UIRebuild += () => order.Add($"rebuild views={_t.Engine.RenderModel.Views.Count}");
        _t.Step();
        RenderModel model = _t.Engine.RenderModel;
        Assert.Equal([RenderViewKind.BaseCamera, RenderViewKind.OverlayCamera, RenderViewKind.ScreenOverlay], model.Views.Select(v => v.Kind));
        Assert.Equal([RenderViewKind.BaseCamera, RenderViewKind.OverlayCamera, RenderViewKind.ScreenOverlay], overlay.Seen);
        RenderItem ui = Assert.Single(model.Overlay!.Items);
        Assert.True(ui.HasClipRect);
        Assert.Equal(new Rect(0, 0, 100, 100), ui.ClipRect);
        // The test set no clear flags; a stacked overlay camera gets a view that clears depth
        // only.
        Assert.Equal(CameraClearFlags.Depth, model.Views[1].ClearFlags);
        Assert.Single(order);
    }

    [Fact]
    public void ModelIsRebuiltEveryFrameReusingItsViews()
    {
        MakeCamera("cam", 0);
        for (int i = 0; i < 50; i++)
        {
            MakeSprite($"s{i}", order: i);
        }
        _t.Step();
        RenderView first = _t.Engine.RenderModel.Views[0];
        _t.Step();
        Assert.Same(first, _t.Engine.RenderModel.Views[0]);
        Assert.Equal(50, first.ItemCount);
        // Four vertices for each of 50 sprites; 400 would mean that the second frame had appended
        // to the first instead of starting over.
        Assert.Equal(200, first.Vertices.Length);
        Assert.Equal(2, _t.Engine.RenderModel.Frame);
    }

    /// <summary>
    /// Unlike Overlay it keeps no list, so the allocation test measures the engine and not the
    /// contributor. It adds its quad to whichever view it is given.
    /// </summary>
    private sealed class QuietOverlay : IRenderContributor
    {
        public void Contribute(RenderView view)
        {
            var c = Color32.White;
            view.AddItem(null, null, Color.White, new Rect(0, 0, 10, 10), this);
            view.AddQuad(new(default, default, c), new(default, default, c), new(default, default, c), new(default, default, c));
        }
    }

    /// <summary>
    /// Changes the transform in every frame, so the steady frame still has matrices and vertices to
    /// recompute.
    /// </summary>
    internal sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(0, 0, 1);
        protected override void LateUpdate() => Transform.LocalScale = System.Numerics.Vector3.One;
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        MakeCamera("cam", 0);
        for (int i = 0; i < 100; i++)
        {
            // Orders fall from 100 to 1 as sprites are created, so the sort has to reverse them
            // and cannot pass on a list that is already in order.
            MakeSprite($"s{i}", order: 100 - i).SceneObject.AddComponent<Spinner>();
        }
        _t.Engine.AddRenderContributor(new QuietOverlay());
        // Warm-up frames let buffers reach their final size and first-call costs pass before
        // counting starts. The counter covers the current thread only.
        _t.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
