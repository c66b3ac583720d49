/*
 * Tests how a UIRect gets its place and size from anchors, pivot, anchored position and size
 * delta, and how these carry through parents, canvas scaling, templates and copies. Setup provides
 * a scene with a parent rect in the middle of the canvas and leaves disposal of the scene to the
 * caller. World corners on the overlay canvas are screen pixels counted from the bottom-left, so
 * tests subtract scene.Screen(Vector2.Zero) to get positions relative to the centre.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class UIRectTests
{
    private static (UIScene Scene, UIRect Parent) Setup()
    {
        var scene = new UIScene();
        // The parent's edges lie 200 left and right of the centre and 150 above and below it; the
        // expected numbers build on these.
        var parent = scene.Add<UIRect>("Parent", Vector2.Zero, new Vector2(400, 300));
        return (scene, parent);
    }

    private static Vector3[] Corners(UIRect rect)
    {
        var corners = new Vector3[4];
        // The order is bottom-left, top-left, top-right, bottom-right, so indices 0 and 2 span the
        // rect.
        rect.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// The size is the parent's size times the anchor span, plus the size delta. In the second row
    /// that is 400 - 20 = 380 wide, from -190 to 190. In the third, both anchors are the parent's
    /// top-right corner (200, 150); the pivot, also top-right, lands 10 inside it at (190, 140),
    /// and the size of 50 by 20 puts the bottom-left at (140, 120).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → bottom-left and top-right relative to the parent's centre
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, -190, -140, 190, 140)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 20, 140, 120, 190, 140)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 30, 40, -190, -130, -160, -90)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 40, -200, 110, 200, 150)]
    [InlineData(0, 0, 0.5f, 1, 0, 0.5f, 5, 0, 0, 0, -195, -150, 5, 150)]
    public void CornersFollowAnchorsPivotPositionAndSize(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sizeX, float sizeY, float blX, float blY, float trX, float trY)
    {
        var (scene, parent) = Setup();
        using var _ = scene;
        var child = scene.Add<UIRect>("Child", Vector2.Zero, Vector2.Zero, parent);
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pX, pY);
        // Position and size are assigned after anchors and pivot, so the row's values are the
        // final ones whatever the earlier setters did to them.
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        var c = Corners(child);
        var origin = scene.Screen(Vector2.Zero);
        Assert.Equal(new Vector2(blX, blY), new Vector2(c[0].X, c[0].Y) - origin);
        Assert.Equal(new Vector2(blX, trY), new Vector2(c[1].X, c[1].Y) - origin);
        Assert.Equal(new Vector2(trX, trY), new Vector2(c[2].X, c[2].Y) - origin);
        Assert.Equal(new Vector2(trX, blY), new Vector2(c[3].X, c[3].Y) - origin);
        Assert.Equal(new Vector2(trX - blX, trY - blY), child.Rect.Size);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSizeThroughTheTree()
    {
        var (scene, parent) = Setup();
        using var _ = scene;
        var child = scene.Add<UIRect>("Child", Vector2.Zero, Vector2.Zero, parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // The offsets are the distances of the rect's lower-left and upper-right corners from
        // their anchors, so these two leave a margin of 10 all round.
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        var grandchild = scene.Add<UIRect>("Grandchild", Vector2.Zero, new Vector2(20, 20), child);
        grandchild.AnchorMin = grandchild.AnchorMax = grandchild.Pivot = new Vector2(1, 1);
        grandchild.AnchoredPosition = Vector2.Zero;

        // Only the parent changes, and the descendants are read straight afterwards without a
        // frame in between.
        parent.SizeDelta = new Vector2(600, 500);

        // 600 - 2 * 10 by 500 - 2 * 10; the margins themselves stay as set.
        Assert.Equal(new Vector2(580, 480), child.Rect.Size);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), child.OffsetMax);
        var top = Corners(grandchild)[2] - new Vector3(scene.Screen(Vector2.Zero), 0);
        // The child now reaches from -290 to 290 and from -240 to 240, and the grandchild is
        // pinned to its top-right corner.
        Assert.Equal(new Vector3(290, 240, 0), top);
        Assert.Equal(Vector2.Zero, grandchild.AnchoredPosition);
    }

    [Fact]
    public void PivotChangeKeepsTheAnchoredPositionAndMovesTheRect()
    {
        var (scene, parent) = Setup();
        using var _ = scene;
        var child = scene.Add<UIRect>("Child", new Vector2(10, 0), new Vector2(100, 100), parent);
        child.Pivot = Vector2.Zero;
        Assert.Equal(new Vector2(10, 0), child.AnchoredPosition);
        // Rect is measured from the pivot, so its lower-left corner goes from (-50, -50) to (0,
        // 0). The pivot point stays at (10, 0), and the rect moves by half its size.
        Assert.Equal(new Vector2(0, 0), child.Rect.Position);
        Assert.Equal(new Vector3(10, 0, 0) + new Vector3(scene.Screen(Vector2.Zero), 0), Corners(child)[0]);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var (scene, parent) = Setup();
        using var _ = scene;
        var child = scene.Add<UIRect>("Child", Vector2.Zero, new Vector2(10, 10), parent);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(5, 5);
        // The local position counts from the parent's centre: the anchor at (-200, -150) plus (5,
        // 5).
        Assert.Equal(new Vector3(-195, -145, 0), child.LocalPosition);
        child.LocalPosition = new Vector3(-100, -100, 0);
        // The other way round, the anchored position is the local position minus the anchor: -100
        // + 200 = 100 and -100 + 150 = 50.
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
    }

    [Fact]
    public void ScaledAndNestedParentsScaleTheWorldCorners()
    {
        var (scene, parent) = Setup();
        using var _ = scene;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = scene.Add<UIRect>("Child", new Vector2(10, 0), new Vector2(20, 10), parent);
        var c = Corners(child);
        var origin = new Vector3(scene.Screen(Vector2.Zero), 0);
        // Unscaled, the child spans (0, -5) to (20, 5) around its centre at (10, 0); the parent's
        // scale doubles offset and size alike.
        Assert.Equal(new Vector3(0, -10, 0), c[0] - origin);
        Assert.Equal(new Vector3(40, 10, 0), c[2] - origin);
    }

    [Fact]
    public void OverlayCanvasCoversTheScreenInUnitsOfItsScale()
    {
        using var scene = new UIScene(1600, 1200);
        var scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        // The scale is read only after a step, in which the scaler can act on its new settings.
        scene.Step();
        Assert.Equal(2, scene.Canvas.ScaleFactor);
        // The root is measured in canvas units, 1600 / 2 by 1200 / 2, while its world corners and
        // PixelRect are in screen pixels.
        Assert.Equal(new Vector2(800, 600), scene.Root.Rect.Size);
        var c = Corners(scene.Root);
        Assert.Equal(Vector3.Zero, c[0]);
        Assert.Equal(new Vector3(1600, 1200, 0), c[2]);
        Assert.Equal(new Rect(0, 0, 1600, 1200), scene.Canvas.PixelRect);
    }

    [Fact]
    public void TemplatesAndCopiesKeepTheAuthoredGeometry()
    {
        using var scene = new UIScene();
        const string json = """
            {
              "name": "Panel",
              "transform": { "type": "UIRect", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                             "sizeDelta": [120, 40], "anchoredPosition": [-10, -20] },
              "components": [ { "type": "Image", "fields": { "color": "#FF0000" } } ],
              "children": [
                { "name": "Label",
                  "transform": { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-8, -8] },
                  "components": [ { "type": "Text", "fields": { "text": "Hi", "fontSize": 18 } } ] }
              ]
            }
            """;
        var panel = (UIRect)ObjectTemplate.Parse(json, "panel.json").Instantiate(scene.Root).Transform;
        var label = (UIRect)panel.GetChild(0);
        Assert.Equal(new Vector2(-10, -20), panel.AnchoredPosition);
        // The label is stretched over the panel, so its size is 120 - 8 by 40 - 8.
        Assert.Equal(new Vector2(112, 32), label.Rect.Size);
        Assert.Equal("Hi", label.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(Color.Red, panel.SceneObject.GetComponent<Image>()!.Color);

        var copy = (UIRect)SceneObject.Instantiate(panel.SceneObject, scene.Root).Transform;
        // Resizing the copy shows that its label follows the copy and not the first panel: 200 - 8
        // by 60 - 8.
        copy.SizeDelta = new Vector2(200, 60);
        Assert.Equal(new Vector2(-10, -20), copy.AnchoredPosition);
        Assert.Equal(new Vector2(192, 52), ((UIRect)copy.GetChild(0)).Rect.Size);
        // Anchors and pivot are at the top-right, so that corner stays put when the size changes.
        Assert.Equal(Corners(panel)[2], Corners(copy)[2]);

        // A font set in code and the options of a drop-down carry over to copies.
        var box = Font.CreateFallback();
        label.SceneObject.GetComponent<Text>()!.Font = box;
        var dropdown = panel.SceneObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["one", "two"]);
        var second = SceneObject.Instantiate(panel.SceneObject, scene.Root);
        // The copy shares the same font object, whereas the drop-down options below are
        // duplicated.
        Assert.Same(box, second.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Font);
        var copiedOptions = second.GetComponent<Dropdown>()!.Options;
        Assert.Equal(["one", "two"], copiedOptions.Select(o => o.Text));
        // Equal texts in a separate object: replacing the text of one panel's option must not show
        // up in the other panel.
        Assert.NotSame(dropdown.Options[0], copiedOptions[0]);
    }
}
