/*
 * Tests the Scroller's position, which is counted in items, under drags, animated scrolls and
 * pulls past its ends. MakeScroller sets 100 canvas units per item, and the tests feed pointer
 * presses through the scene and step it until motion has settled. Snapping, selection events,
 * easing and both movement types are checked through Position and the callbacks.
 */
using System.Numerics;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI.Scrolling;

public sealed class ScrollerTests
{
    private static Scroller MakeScroller(UIScene scene, int count = 10)
    {
        var scroller = scene.Add<Image>("Scroller", Vector2.Zero, new Vector2(200, 400)).SceneObject.AddComponent<Scroller>();
        scroller.UnitLength = 100;
        scroller.TotalCount = count;
        scene.Step();
        return scroller;
    }

    [Fact]
    public void ADragMovesByUnitsAndSnapsToAWholeUnitReportingTheSelection()
    {
        using var scene = new UIScene();
        var scroller = MakeScroller(scene);
        var selected = new List<int>();
        scroller.OnSelectionChanged.AddListener(selected.Add);

        scene.Press(new Vector2(0, -100));
        // The pointer travels from -100 to 70, which is 170 units or 1.7 items. The release then
        // happens between two items, so there is something to snap.
        for (int y = -80; y <= 70; y += 30)
        {
            scene.Press(new Vector2(0, y));
        }
        scene.Release(new Vector2(0, 70));
        Assert.InRange(scroller.Position, 1.2f, 1.8f);

        scene.Step(120);
        Assert.Equal(MathF.Round(scroller.Position), scroller.Position);
        // The listener is attached before the drag, so a single entry also shows that items passed
        // on the way were not reported.
        Assert.Single(selected);
        Assert.Equal((int)scroller.Position, selected[0]);
    }

    [Fact]
    public void AnimatedScrollFollowsItsCurveAndEndsExactlyOnTarget()
    {
        using var scene = new UIScene();
        var scroller = MakeScroller(scene);
        int done = 0;
        scroller.ScrollTo(4, 1f, Ease.Linear, () => done++);
        // 30 steps make half of the one-second scroll, so a linear curve is at 2 of 4. The next 40
        // steps run past its end.
        scene.Step(30);
        Assert.Equal(2, scroller.Position, 1);
        Assert.True(scroller.IsAutoScrolling);
        scene.Step(40);
        Assert.Equal(4, scroller.Position);
        Assert.Equal(1, done);

        // A duration of zero must take effect within the call, as no step comes before the check.
        scroller.ScrollTo(7, 0, Ease.OutCubic);
        Assert.Equal(7, scroller.Position);
    }

    [Fact]
    public void PulledPastTheEndItSpringsBackElasticallyOrStopsWhenClamped()
    {
        using var scene = new UIScene();
        var scroller = MakeScroller(scene, count: 3);
        // With snapping off, only the elastic pull can bring the position back to the end.
        scroller.Snap = false;
        scene.Press(new Vector2(0, -150));
        for (int y = -100; y <= 150; y += 50)
        {
            scene.Press(new Vector2(0, y));
        }
        scene.Release(new Vector2(0, 150));
        // Three items end at position 2, and the drag of 300 units asks for 3.
        Assert.True(scroller.Position > 2, $"pulled past the end: {scroller.Position}");
        scene.Step(120);
        Assert.Equal(2, scroller.Position, 3);

        scroller.MovementType = MovementType.Clamped;
        scroller.JumpTo(0);
        scene.Press(new Vector2(0, 100));
        for (int y = 50; y >= -150; y -= 50)
        {
            scene.Press(new Vector2(0, y));
        }
        // Checked before the release: a clamped scroller must hold at 0 during the pull itself,
        // not return there later.
        Assert.Equal(0, scroller.Position);
        scene.Release(new Vector2(0, -150));
    }
}
