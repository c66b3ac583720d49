/*
 * Checks which graphics a pointer hits in a UI scene, and in what order. A test adds rects, given
 * by centre and size in canvas units, steps the scene so that the new state takes effect, then
 * passes canvas points to Hits and compares the names it returns. The canvas origin lies at the
 * screen's centre, pixel (400, 300), as the expected clip rect shows. Sibling order, canvas
 * sorting, filters and masks are varied from test to test.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>Accepts points left of the screen's vertical middle only.</summary>
    private sealed class LeftHalfFilter : UIBehaviour, IRaycastFilter
    {
        /// <summary>
        /// The canvas centre maps to X = 400 and is itself rejected, so canvas X -50 (screen 350)
        /// passes and 50 (screen 450) fails.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X < 400;
    }

    private static List<string> Hits(UIScene scene, Vector2 canvasPoint)
    {
        var results = new List<RaycastResult>();
        // RaycastAll fills the list in its own order and nothing here sorts it, so the assertions
        // on the returned names also test front-to-back order.
        scene.EventSystem.RaycastAll(new PointerEventData(scene.EventSystem) { Position = scene.Screen(canvasPoint) }, results);
        return results.Select(r => r.SceneObject!.Name).ToList();
    }

    [Fact]
    public void HitsComeFrontToBackAndSkipNonTargets()
    {
        using var scene = new UIScene();
        scene.Add<Image>("Back", Vector2.Zero, new Vector2(200, 200));
        var middle = scene.Add<Image>("Middle", Vector2.Zero, new Vector2(100, 100));
        scene.Add<Image>("Front", new Vector2(40, 0), new Vector2(40, 40), middle.Transform);
        // Ghost reaches 150 units from the centre, past Back's 100. The probe at (140, 0)
        // therefore lies on Ghost alone and must hit nothing.
        scene.Add<Image>("Ghost", Vector2.Zero, new Vector2(300, 300)).RaycastTarget = false;
        scene.Step();
        Assert.Equal(["Front", "Middle", "Back"], Hits(scene, new Vector2(40, 0)));
        // Front spans X 20 to 60, so the centre misses it although its parent Middle is hit.
        Assert.Equal(["Middle", "Back"], Hits(scene, Vector2.Zero));
        Assert.Equal(["Back"], Hits(scene, new Vector2(90, 90)));
        Assert.Empty(Hits(scene, new Vector2(140, 0)));
    }

    [Fact]
    public void FiltersOnTheGraphicOrAnyAncestorMustAccept()
    {
        using var scene = new UIScene();
        var panel = scene.Add<UIRect>("Panel", Vector2.Zero, new Vector2(400, 400));
        var filter = panel.SceneObject.AddComponent<LeftHalfFilter>();
        scene.Add<Image>("Child", Vector2.Zero, new Vector2(200, 200), panel);
        scene.Step();
        Assert.Equal(["Child"], Hits(scene, new Vector2(-50, 0)));
        Assert.Empty(Hits(scene, new Vector2(50, 0)));
        // No step follows, so a disabled filter has to stop counting at the very next raycast.
        filter.Enabled = false;
        Assert.Equal(["Child"], Hits(scene, new Vector2(50, 0)));
    }

    [Fact]
    public void RectMaskClipsRaycastsAndDrawing()
    {
        using var scene = new UIScene();
        var viewport = scene.Add<RectMask>("Viewport", Vector2.Zero, new Vector2(100, 100));
        var inside = scene.Add<Image>("Content", Vector2.Zero, new Vector2(300, 300), viewport.Transform);
        var outside = scene.Add<Image>("Far", new Vector2(500, 0), new Vector2(10, 10), viewport.Transform);
        scene.Step();
        Assert.Equal(["Content"], Hits(scene, new Vector2(40, 40)));
        // X = 60 is inside Content, which reaches 150, but outside the viewport, which ends at 50.
        // Only the mask can reject it.
        Assert.Empty(Hits(scene, new Vector2(60, 0)));

        var items = scene.Engine.RenderModel.Overlay!.Items;
        var item = Assert.Single(items, i => i.Source == inside);
        Assert.True(item.HasClipRect);
        // The clip rect is in screen pixels: the 100 by 100 viewport centred on (400, 300) starts
        // at (350, 250).
        Assert.Equal(new Rect(350, 250, 100, 100), item.ClipRect);
        Assert.DoesNotContain(items, i => i.Source == outside);
    }

    [Fact]
    public void LaterAndHigherSortedCanvasesAreInFront()
    {
        using var scene = new UIScene();
        scene.Add<Image>("OnFirst", Vector2.Zero, new Vector2(100, 100));
        var second = new SceneObject("Second").AddComponent<Canvas>();
        second.SceneObject.AddComponent<GraphicRaycaster>();
        scene.Add<Image>("OnSecond", Vector2.Zero, new Vector2(100, 100), second.Transform);
        scene.Step();
        Assert.Equal(["OnSecond", "OnFirst"], Hits(scene, Vector2.Zero));
        // With equal sorting orders the canvas created later wins. Raising the first one's order
        // must outweigh that and reverse the result.
        scene.Canvas.SortingOrder = 5;
        scene.Step();
        Assert.Equal(["OnFirst", "OnSecond"], Hits(scene, Vector2.Zero));
    }

    [Fact]
    public void InactiveAndDisabledGraphicsAreNotHit()
    {
        using var scene = new UIScene();
        var a = scene.Add<Image>("A", Vector2.Zero, new Vector2(100, 100));
        var b = scene.Add<Image>("B", Vector2.Zero, new Vector2(100, 100));
        scene.Step();
        // The two graphics are switched off in different ways, B through its component and A
        // through its scene object, and both must drop out.
        b.Enabled = false;
        a.SceneObject.SetActive(false);
        scene.Step();
        Assert.Empty(Hits(scene, Vector2.Zero));
    }

    [Fact]
    public void ANestedCanvasWithItsOwnRaycasterIsHitOnceAndInOrder()
    {
        using var scene = new UIScene();
        scene.Add<Image>("Outer", Vector2.Zero, new Vector2(200, 200));
        var nested = scene.Add<Canvas>("Nested", Vector2.Zero, new Vector2(100, 100));
        nested.SceneObject.AddComponent<GraphicRaycaster>();
        scene.Add<Image>("Inner", Vector2.Zero, new Vector2(50, 50), nested.Transform);
        scene.Add<Image>("Top", Vector2.Zero, new Vector2(20, 20));
        scene.Step();
        // Inner lies under two canvases that both have raycasters, so a graphic reported by both
        // would appear twice in this exact list. Top is a later sibling of Nested and so comes
        // before Inner.
        Assert.Equal(["Top", "Inner", "Outer"], Hits(scene, Vector2.Zero));
    }
}
