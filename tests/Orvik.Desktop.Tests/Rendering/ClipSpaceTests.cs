using System.Numerics;
using Orvik.Desktop.Rendering;

namespace Orvik.Desktop.Tests.Rendering;

public class ClipSpaceTests
{
    private static Vector3 Ndc(Vector3 point, Matrix4x4 m)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), m);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ScreenPixelsMapWithBottomLeftOrigin()
    {
        var m = ClipSpace.Screen(200, 100);
        Near(new Vector3(-1, -1, 0), Ndc(new Vector3(0, 0, 0), m));
        Near(new Vector3(1, 1, 0), Ndc(new Vector3(200, 100, 0), m));
        Near(new Vector3(0, -0.5f, 0), Ndc(new Vector3(100, 25, 0), m));
    }

    [Fact]
    public void OrthographicCameraSeesItsHalfHeightAndAspect()
    {
        // Camera 10 units back, looking along +Z: world +X is right and +Y is up on screen, not mirrored.
        var m = ClipSpace.View(new Vector3(0, 0, -10), Quaternion.Identity) * ClipSpace.Orthographic(5, 2, 0.3f, 100);
        Near(new Vector3(1, 1, Ndc(new Vector3(10, 5, 0), m).Z), Ndc(new Vector3(10, 5, 0), m));
        Near(new Vector3(-0.5f, -0.2f, Ndc(new Vector3(-5, -1, 0), m).Z), Ndc(new Vector3(-5, -1, 0), m));
        Assert.InRange(Ndc(new Vector3(0, 0, 0), m).Z, -1, 1);
        Assert.Equal(-1, Ndc(new Vector3(0, 0, -9.7f), m).Z, 4);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 90), m).Z, 4);
    }

    [Fact]
    public void PerspectiveCameraShrinksWithDistanceAndPutsNearAndFarOnTheDepthRange()
    {
        var p = ClipSpace.Perspective(90, 1, 1, 100);
        // 90 degrees: at distance d the view is d high above and below the centre.
        Near(new Vector3(1, 0.5f, Ndc(new Vector3(4, 2, 4), p).Z), Ndc(new Vector3(4, 2, 4), p));
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 1), p).Z, 4);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 100), p).Z, 3);
        // Behind the camera w is negative, so the GPU clips it.
        Assert.True(Vector4.Transform(new Vector4(0, 0, -5, 1), p).W < 0);
    }

    [Fact]
    public void TurnedCameraLooksAlongItsOwnForward()
    {
        // Turned 90 degrees about Y, a camera's forward is world +X (rotation takes +Z to (sin, 0, cos)).
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var m = ClipSpace.View(Vector3.Zero, turn) * ClipSpace.Perspective(90, 1, 1, 100);
        var ahead = Ndc(new Vector3(10, 0, 0), m);
        Near(new Vector3(0, 0, ahead.Z), ahead);
        // Its right is world -Z (right = up x forward in a left-handed frame).
        Assert.True(Ndc(new Vector3(10, 0, -5), m).X > 0);
    }
}
