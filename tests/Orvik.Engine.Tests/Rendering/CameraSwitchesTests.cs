/*
 * Checks what a camera's settings do to the render model: the order of the drawn items, whether
 * blob shadows appear, and whether post-processing and its grading reach the view. The helpers
 * place sprites and a camera, Step builds the model, and Drawn then reads back the object names in
 * drawing order. A changed setting shows up only after another Step. The grading formula itself is
 * tested directly through Apply.
 */
using System.Numerics;

namespace Orvik.Engine.Tests.Rendering;

/// <summary>Depth order of a perspective camera, the shadow and post-processing switches, and the grading they carry.</summary>
public sealed class CameraSwitchesTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Texture _tex = new(4, 4);

    public void Dispose() => _t.Dispose();

    private SpriteRenderer Sprite(string name, Vector3 at)
    {
        var sr = new SceneObject(name).AddComponent<SpriteRenderer>();
        sr.Sprite = Engine.Sprite.Create(_tex);
        sr.Transform.Position = at;
        return sr;
    }

    /// <summary>
    /// Leaves the projection at its default, which is perspective.
    /// </summary>
    private Camera Perspective(Vector3 at, Vector3 euler)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = at;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Lists the names in item order, first drawn first. An object with two drawing components
    /// appears twice.
    /// </summary>
    private string[] Drawn(int view = 0) =>
        [.. _t.Engine.RenderModel.Views[view].Items.Select(i => ((Component)i.Source!).SceneObject.Name)];

    [Fact]
    public void PerspectiveCamerasSortByDistanceAndOrthographicOnesAlongTheView()
    {
        // Looking down +Z: "side" is far off to the side but shallow; by distance it is the farthest.
        Camera cam = Perspective(Vector3.Zero, Vector3.Zero);
        Sprite("deep", new Vector3(0, 0, 10));
        Sprite("side", new Vector3(30, 0, 5));
        Sprite("near", new Vector3(0, 0, 2));
        _t.Step();
        // The distances are about 30.4 for "side" (√(30² + 5²)), 10 for "deep" and 2 for "near",
        // and the farthest is drawn first.
        Assert.Equal(["side", "deep", "near"], Drawn());

        cam.Orthographic = true;
        _t.Step();
        // Now only the depth along the view counts: 10, 5 and 2.
        Assert.Equal(["deep", "side", "near"], Drawn());

        // An explicit sort mode wins over the projection, which is still orthographic.
        cam.TransparencySortMode = TransparencySortMode.Perspective;
        _t.Step();
        Assert.Equal(["side", "deep", "near"], Drawn());
    }

    [Fact]
    public void SortingLayersAndOrdersComeBeforeDepth()
    {
        Perspective(Vector3.Zero, Vector3.Zero);
        Sprite("far", new Vector3(0, 0, 20)).SortingOrder = 1;
        Sprite("near", new Vector3(0, 0, 2));
        Sprite("back layer", new Vector3(0, 0, 1)).SortingLayer = -1;
        _t.Step();
        // Depth alone would give far, near, back layer. The layer of -1 puts the nearest sprite
        // first, and the order of 1 puts the farthest one last.
        Assert.Equal(["back layer", "near", "far"], Drawn());
    }

    [Fact]
    public void TheShadowSwitchDecidesWhetherABlobShadowIsDrawn()
    {
        Camera cam = Perspective(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var unit = Sprite("unit", new Vector3(0, 0, 0));
        var shadow = unit.SceneObject.AddComponent<BlobShadow>();
        shadow.Radius = new Vector2(1, 0.5f);
        _t.Step();
        // The shadow sits on the same object as the sprite, hence the name twice. The shadow has
        // to come first so that the sprite covers it.
        Assert.Equal(["unit", "unit"], Drawn());
        RenderItem item = _t.Engine.RenderModel.Views[0].Items[0];
        Assert.Same(shadow, item.Source);
        ReadOnlySpan<RenderVertex> quad = _t.Engine.RenderModel.Views[0].GetVertices(item);
        // The quad lies flat on the ground: the radius (1, 0.5) spreads along X and Z, and Y stays
        // at 0.
        Assert.Equal(new Vector3(-1, 0, -0.5f), quad[0].Position);
        Assert.Equal(new Vector3(1, 0, 0.5f), quad[2].Position);

        cam.RenderShadows = false;
        _t.Step();
        Assert.Equal(["unit"], Drawn());
    }

    [Fact]
    public void PostProcessingReachesTheViewWithItsGrading()
    {
        Camera cam = Perspective(Vector3.Zero, Vector3.Zero);
        _t.Step();
        Assert.False(_t.Engine.RenderModel.Views[0].PostProcessing);
        Assert.Null(_t.Engine.RenderModel.Views[0].ColorGrading);
        cam.RenderPostProcessing = true;
        _t.Step();
        Assert.True(_t.Engine.RenderModel.Views[0].PostProcessing);
        // The view holds the camera's own grading object, not a copy.
        Assert.Same(cam.ColorGrading, _t.Engine.RenderModel.Views[0].ColorGrading);

        var g = new ColorGrading { Saturation = 0, Contrast = 1, ColorFilter = Color.White };
        Color grey = g.Apply(new Color(1, 0, 0, 0.5f));
        // With no saturation each colour channel becomes the luminance, and 0.2126 is the Rec. 709
        // weight of red. Alpha is left alone.
        Assert.Equal(0.2126f, grey.R, 4);
        Assert.Equal(grey.R, grey.G, 4);
        Assert.Equal(0.5f, grey.A);
        g = new ColorGrading { Saturation = 1, Contrast = 2, ColorFilter = Color.White };
        // Contrast stretches around 0.5 and the result is clamped: 0.2 becomes -0.1 and so 0, 0.5
        // stays, and 0.9 becomes 1.3 and so 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), g.Apply(new Color(0.2f, 0.5f, 0.9f, 1)));
    }
}
