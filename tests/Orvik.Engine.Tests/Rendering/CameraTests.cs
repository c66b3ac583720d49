/*
 * Checks a camera's projection maths on an 800 by 600 engine: world to screen and back, picking
 * rays, clip depth, and which camera counts as the main one. MakeCamera supplies the cameras, and
 * Near compares vectors with a tolerance because the results pass through float matrices. xUnit
 * builds a new instance for each test, so the engine in _t and the cameras made under it last for
 * one test only.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestEngine _t = new(800, 600);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together; a NaN component
    /// fails, because no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(bool ortho, Vector3 position)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 3;
        cam.FieldOfView = 60;
        cam.Transform.Position = position;
        return cam;
    }

    [Fact]
    public void OrthographicHalfHeightMapsToTheScreen()
    {
        Camera cam = MakeCamera(true, new Vector3(0, 0, -10));
        // 3 units above the centre is the top edge; aspect 4:3 makes the right edge 4 units out.
        Near(new Vector3(400, 600, 10), cam.WorldToScreenPoint(new Vector3(0, 3, 0)));
        Near(new Vector3(800, 300, 10), cam.WorldToScreenPoint(new Vector3(4, 0, 0)));
        // The z passed in is the depth in front of the camera: 10 units from a camera at z = -10
        // lands on z = 0.
        Near(new Vector3(4, 3, 0), cam.ScreenToWorldPoint(new Vector3(800, 600, 10)));
        Ray ray = cam.ScreenPointToRay(new Vector2(400, 300));
        Near(Vector3.UnitZ, ray.Direction);
        Near(new Vector3(0, 0, -10 + cam.NearClipPlane), ray.Origin);
    }

    [Fact]
    public void PerspectiveUsesTheVerticalFieldOfView()
    {
        Camera cam = MakeCamera(false, Vector3.Zero);
        // Half of the 60° field of view is 30°, so at depth 10 the top edge lies 10 × tan 30° ≈
        // 5.77 units above the centre.
        float halfHeightAt10 = 10 * MathF.Tan(30 * Mathf.Deg2Rad);
        Near(new Vector3(400, 600, 10), cam.WorldToScreenPoint(new Vector3(0, halfHeightAt10, 10)), 0.05f);
        var world = new Vector3(1.5f, -2f, 7f);
        Vector3 screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));
        Ray ray = cam.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0));
        // The point at the same distance from the ray's origin can only match if the direction is
        // of unit length and aims at the world point.
        Vector3 onRay = ray.GetPoint(Vector3.Distance(ray.Origin, world));
        Near(world, onRay, 0.01f);

        // Turned 90° about Y the camera looks along +X.
        cam.Transform.Rotation = Mathf.Euler(0, 90, 0);
        Near(new Vector3(400, 300, 5), cam.WorldToScreenPoint(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void ProjectionPutsNearAndFarAtClipMinusOneAndOne()
    {
        foreach (bool ortho in new[] { true, false })
        {
            Camera cam = MakeCamera(ortho, Vector3.Zero);
            Matrix4x4 p = cam.ProjectionMatrix;
            Vector4 near = Vector4.Transform(new Vector4(0, 0, cam.NearClipPlane, 1), p);
            Vector4 far = Vector4.Transform(new Vector4(0, 0, cam.FarClipPlane, 1), p);
            // The division by W matters for the perspective pass, where W varies with depth.
            Assert.Equal(-1f, near.Z / near.W, 3);
            Assert.Equal(1f, far.Z / far.W, 3);
        }
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Assert.Null(Camera.Main);
        Camera a = MakeCamera(true, Vector3.Zero);
        Camera b = MakeCamera(true, Vector3.Zero);
        b.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // Disabling b also takes it out of AllCameras, and the untagged a does not step in as
        // Main.
        b.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Single(Camera.AllCameras, a);
    }
}
