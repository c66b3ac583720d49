/*
 * Exercises the process-wide camera registry behind AutoCameraStack, the switches on Camera and 2D
 * picking, each against a real GameEngine. The constructor empties the registry and hands it a new
 * UI camera; tests then add base cameras through Base and read Stack and RenderType to see where
 * the UI camera went. The registry is static, so it is reset both before and after each test, or
 * cameras of one test would compete in the next.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Tests.Net;

namespace Orvik.Tests.Scene;

/// <summary>The UI camera moving between base cameras, the camera switches and 2D picking under the pointer.</summary>
[Collection(ProcessWideState.Name)]
public sealed class CameraStackTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, LogToStderr = false });
    private readonly Camera _ui;

    public CameraStackTests()
    {
        AutoCameraStack.ResetForTests();
        _ui = new SceneObject("UI Camera").AddComponent<Camera>();
        AutoCameraStack.SetUICamera(_ui);
    }

    public void Dispose()
    {
        AutoCameraStack.ResetForTests();
        _engine.Dispose();
    }

    /// <summary>
    /// The depth is set before AutoCameraStack is added: adding it to an active object registers
    /// the camera at once, and the choice of base camera compares depths. Callers therefore read
    /// the stacks without stepping the engine.
    /// </summary>
    private static Camera Base(string name, float depth)
    {
        var go = new SceneObject(name);
        Camera c = go.AddComponent<Camera>();
        c.Depth = depth;
        go.AddComponent<AutoCameraStack>();
        return c;
    }

    [Fact]
    public void TheHighestDepthWinsAndTheLaterRegisteredAmongEquals()
    {
        // The second camera outranks the first, 0 against -1, so the UI camera must be in the new
        // stack and also gone from the old one.
        Camera low = Base("low", -1), high = Base("high", 0);
        Assert.Equal([_ui], high.Stack);
        Assert.Empty(low.Stack);
        Assert.Equal(CameraRenderType.Overlay, _ui.RenderType);

        // Equal depths of 0 are settled by registration order, so the UI camera moves although
        // nothing outranks the camera that held it.
        Camera twin = Base("twin", 0);
        Assert.Equal([_ui], twin.Stack);
        Assert.Empty(high.Stack);
    }

    [Fact]
    public void DisablingTheCameraInChargeMovesTheUICameraAndAloneItBecomesBase()
    {
        Camera world = Base("world", 0), battle = Base("battle", 5);
        Assert.Equal([_ui], battle.Stack);

        battle.SceneObject.SetActive(false);
        Assert.Equal([_ui], world.Stack);
        Assert.Empty(battle.Stack);

        // No base camera is active now, so the UI camera has to draw as a base itself.
        // LastBaseMain still names the last camera that was in charge.
        world.SceneObject.SetActive(false);
        Assert.Equal(CameraRenderType.Base, _ui.RenderType);
        Assert.Same(world, AutoCameraStack.LastBaseMain);

        world.SceneObject.SetActive(true);
        Assert.Equal(CameraRenderType.Overlay, _ui.RenderType);
        Assert.Equal([_ui], world.Stack);

        // Destroying the battle camera (disabled first) leaves the registry without it.
        battle.SceneObject.SetActive(true);
        Assert.Equal([_ui], battle.Stack);
        // DestroyImmediate takes effect without a step, so the hand-over to the world camera can
        // be checked on the next line.
        EngineObject.DestroyImmediate(battle.SceneObject);
        Assert.Equal([_ui], world.Stack);
    }

    [Fact]
    public void TheRenderModelDrawsTheStackOnItsBaseCamera()
    {
        Camera world = Base("world", 0);
        _engine.Step(1f / 60f);
        Assert.Equal(
            [(RenderViewKind.BaseCamera, world), (RenderViewKind.OverlayCamera, _ui)],
            _engine.RenderModel.Views.Select(v => (v.Kind, v.Camera!)));
        // The views are checked after a step, so each change to the scene needs its own Step
        // before the list is compared.
        world.SceneObject.SetActive(false);
        _engine.Step(1f / 60f);
        Assert.Equal([(RenderViewKind.BaseCamera, _ui)], _engine.RenderModel.Views.Select(v => (v.Kind, v.Camera!)));
    }

    [Fact]
    public void OverlayWithoutClearingStacksTwiceAndClearEmpties()
    {
        Camera b = new SceneObject("b").AddComponent<Camera>();
        // Passing false keeps what the stack already holds, so the same camera ends up listed
        // twice. Passing true empties the stack first, which leaves one entry.
        _ui.SetAsOverlayCamera(b, false);
        _ui.SetAsOverlayCamera(b, false);
        Assert.Equal([_ui, _ui], b.Stack);
        _ui.SetAsOverlayCamera(b, true);
        Assert.Equal([_ui], b.Stack);
        b.ClearCameraStack();
        Assert.Empty(b.Stack);
        _ui.SetAsBaseCamera();
        Assert.Equal(CameraRenderType.Base, _ui.RenderType);

        b.EnablePostProcessing(true);
        b.EnableRenderShadow(false);
        Assert.True(b.RenderPostProcessing);
        Assert.False(b.RenderShadows);
    }

    [Fact]
    public void ABaseCameraBeforeTheFirstUICameraRegistersWithoutFailing()
    {
        // Drops the UI camera given by the constructor, so that the next base camera registers
        // while there is none to place.
        AutoCameraStack.ResetForTests();
        Camera early = Base("early", 0);
        Assert.Empty(early.Stack);
        AutoCameraStack.SetUICamera(_ui);
        // The new registry forgot the early camera, as the first SetUICamera call always does.
        Base("late", -3);
        // At depth 0 the early camera would beat the late one at -3 if it were still registered,
        // so its empty stack shows that it was forgotten.
        Assert.Empty(early.Stack);
    }

    [Fact]
    public void ThePointerPicksThe2DColliderUnderIt()
    {
        var camObject = new SceneObject("cam");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the view height: 6 world units over 600 pixels give the
        // 100 pixels a unit used by Pixel below.
        cam.OrthographicSize = 3;

        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(2, 0, 0);
        // Covers x from 1.5 to 2.5 and y from -0.5 to 0.5, so a pointer at x 2.4 hits and one at
        // 2.6 misses.
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var ring = new SceneObject("ring");
        ring.Transform.Position = new Vector3(-2, 1, 0);
        ring.Transform.LocalScale = new Vector3(2, 2, 1);
        // The scale of 2 doubles the radius to 1 world unit, so the circle spans x from -3 to -1
        // at y 1. The probes at -2.9 and -3.1 sit on either side of that edge.
        ring.AddComponent<CircleCollider2D>().Radius = 0.5f;

        // 100 pixels a world unit: the screen centre is (400, 300).
        Vector2 Pixel(float x, float y) => new(400 + x * 100, 300 + y * 100);
        foreach (var (at, expected) in new (Vector2, string?)[]
                 { (Pixel(2.4f, 0.4f), "box"), (Pixel(2.6f, 0), null), (Pixel(-2.9f, 1), "ring"), (Pixel(-3.1f, 1), null), (Pixel(0, 0), null) })
        {
            _engine.Input.SetMousePosition(at);
            _engine.Step(1f / 60f);
            Assert.Equal(expected, cam.GetObjByMouseRay2D()?.Name);
        }
        // No step follows: a disabled collider must drop out of point queries at once.
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
    }
}
