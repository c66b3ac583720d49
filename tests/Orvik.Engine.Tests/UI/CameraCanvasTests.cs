/*
 * Checks canvases that are tied to a camera, in screen-space-camera and world-space modes, both
 * for where they appear and for whether the pointer reaches them. Setup builds an 800 by 600
 * engine with one camera, one raycasting canvas and an event system, and runs a frame so the tests
 * start from a settled layout. Each test then adds an image under the canvas, steps again, and
 * probes it with screen-pixel positions.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class CameraCanvasTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it; both tests do so through a using
    /// variable.
    /// </summary>
    private static (TestEngine Test, Canvas Canvas, Camera Camera) Setup(RenderMode mode, bool orthographic)
    {
        var test = new TestEngine(800, 600);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 3;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        test.Step();
        return (test, canvas, camera);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CameraCanvasFillsTheViewAndIsDrawnByItsCamera(bool orthographic)
    {
        var (test, canvas, camera) = Setup(RenderMode.ScreenSpaceCamera, orthographic);
        using var _ = test;
        var so = new SceneObject("Button");
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(200, 0);
        // Image is added before Button on the same object, so the button has a graphic that the
        // raycaster can hit.
        var button = so.AddComponent<Image>().SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        test.Step();

        // The canvas's corners land on the screen's corners.
        var corners = new Vector3[4];
        canvas.UIRect.GetWorldCorners(corners);
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0, bottomLeft.X, 1);
        Assert.Equal(0, bottomLeft.Y, 1);
        Assert.Equal(800, topRight.X, 1);
        Assert.Equal(600, topRight.Y, 1);

        // The image has to be listed in the view of the canvas's own camera and be absent from the
        // overlay; otherwise it would be drawn by the wrong pass or twice.
        var view = test.Engine.RenderModel.Views.Single(v => v.Camera == camera);
        Assert.Contains(view.Items, i => i.Source is Image);
        Assert.DoesNotContain(test.Engine.RenderModel.Overlay!.Items, i => i.Source is Image);

        // The button's centre is 200 right of the canvas centre, so on an 800 by 600 screen it
        // lies at (400 + 200, 300). Press and release go into separate frames.
        test.Engine.Input.SetMousePosition(new Vector2(600, 300));
        test.Engine.Input.SetMouseButton(0, true);
        test.Step();
        test.Engine.Input.SetMouseButton(0, false);
        test.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WorldCanvasIsHitThroughItsCamera()
    {
        var (test, canvas, _) = Setup(RenderMode.WorldSpace, orthographic: true);
        using var __ = test;
        canvas.UIRect.SizeDelta = new Vector2(200, 200);
        canvas.Transform.Position = Vector3.Zero;
        // At this scale the 200-unit canvas is 2 world units wide and the 100-unit image 1 world
        // unit wide, both centred in front of the camera.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var image = new SceneObject("Image");
        var rect = image.AddComponent<UIRect>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(100, 100);
        image.AddComponent<Image>();
        test.Step();
        var results = new List<RaycastResult>();
        var es = EventSystem.Current!;
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(400, 300) }, results);
        Assert.Equal("Image", Assert.Single(results).SceneObject!.Name);
        // The list still holds the hit from the first call, so the empty result also requires
        // RaycastAll to clear it.
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(700, 300) }, results);
        Assert.Empty(results);
    }
}
