/*
 * Pins down the rotation conventions of Mathf and the way Transform combines local values with
 * those of its parents. The Mathf tests compare quaternions and rotated vectors with results
 * worked out independently, while the Transform tests build small hierarchies and read back world
 * and local values. Near and Mathf.Angle absorb float rounding. Scene objects need a live engine,
 * so a TestEngine is created before each test and disposed after it.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by the distance between the points, not per component. A NaN in either vector makes
    /// the comparison false and so fails the assertion.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void RotationAboutYTakesForwardToSinZeroCos()
    {
        foreach (float deg in new[] { 30f, 90f, -45f, 180f })
        {
            float r = deg * Mathf.Deg2Rad;
            // At 90° forward becomes (1, 0, 0), at -45° about (-0.707, 0, 0.707), so a positive
            // turn about Y swings +Z towards +X.
            Near(new Vector3(MathF.Sin(r), 0, MathF.Cos(r)), Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, deg, 0)));
        }
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        Quaternion q = Mathf.Euler(30, 40, 50);
        // In System.Numerics the right-hand factor of a quaternion product acts first, so Z stands
        // last here although it is applied first.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Mathf.Up, 40 * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Mathf.Deg2Rad);
        Assert.True(Mathf.Angle(expected, q) < 0.01f);

        // Applied one after another to a vector: Z first, then X, then Y.
        var v = new Vector3(1, 2, 3);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Mathf.Euler(0, 0, 50)), Mathf.Euler(30, 0, 0)), Mathf.Euler(0, 40, 0));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 45, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Mathf.Euler(x, y, z);
        Vector3 back = Mathf.ToEuler(q);
        // Compares rotations instead of angles, because different angles can describe the same
        // rotation. At X = 90° the Y and Z turns share an axis, so the 45 and 0 put in need not
        // come back.
        Assert.True(Mathf.Angle(q, Mathf.Euler(back)) < 0.05f, $"{back}");
        foreach (float c in new[] { back.X, back.Y, back.Z })
        {
            Assert.InRange(c, 0f, 360f);
        }
    }

    [Fact]
    public void EulerAnglesRoundTripForManyRandomRotations()
    {
        // The fixed seed repeats the same sequence on a given runtime, so a failure can be
        // reproduced. The angles run from -360 up to 360 and so include negative and more than
        // half turns.
        var rng = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            var angles = new Vector3(rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            Quaternion q = Mathf.Euler(angles);
            Assert.True(Mathf.Angle(q, Mathf.Euler(Mathf.ToEuler(q))) < 0.1f, $"{angles}");
        }
    }

    [Fact]
    public void LookRotationRightIsUpCrossForward()
    {
        var fwd = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        Quaternion q = Mathf.LookRotation(fwd, Mathf.Up);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Near(fwd, Vector3.Transform(Vector3.UnitZ, q));
        // The forward vector is tilted, so it is not at right angles to up and the cross product
        // is shorter than 1. It must be normalised before it can match a rotated unit axis.
        Near(Vector3.Normalize(Vector3.Cross(Mathf.Up, fwd)), right);
        // Identity looks along +Z with +X right.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Mathf.LookRotation(Vector3.UnitZ)));
    }

    [Fact]
    public void LookAtHonoursTheUpHint()
    {
        var t = new SceneObject("a").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target lies 4 units along +Z and the hint is already perpendicular to that, so +X
        // becomes up unchanged. Right is up × forward, X × Z = -Y.
        t.LookAt(new Vector3(1, 1, 5), new Vector3(1, 0, 0));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Up);
        Near(-Mathf.Up, t.Right);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Mathf.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Parent scales by 2, turns +Z to +X, then moves by 10 on X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // A transform's own position is the origin of its local space, so the first term is zero
        // and the added (0, 0, 1) remains.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction is turned but not scaled or moved, a vector is turned and scaled, and a
        // point gets all three: the same (0, 0, 1) gives (1, 0, 0), (2, 0, 0) and (12, 0, 0).
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        // Setting the world position solves for the local one: less the parent's (10, 0, 0) it is
        // (0, 4, 0), which the turn about Y leaves alone, and dividing by the scale of 2 gives (0,
        // 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Mathf.Euler(0, 0, 90);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        // The parent is turned by 90°, so the world rotation stays at identity only if the local
        // one takes up the opposite turn.
        Assert.True(Mathf.Angle(Quaternion.Identity, a.Rotation) < 0.01f);

        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), b.LocalPosition);
        // The kept local (1, 0, 0) is turned by 90° about Z to (0, 1, 0) and then moved by the
        // parent's 5 on X.
        Near(new Vector3(5, 1, 0), b.Position);

        // b already hangs below parent, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject($"k{i}").Transform).ToArray();
        foreach (var k in kids)
        {
            k.SetParent(p);
        }
        kids[3].SetAsFirstSibling();
        // The index is the place the child ends up at, counted once it has left its old one.
        kids[0].SetSiblingIndex(2);
        kids[1].SetSiblingIndex(99);
        // [k3 k0 k1 k2] → k0 moved to 2: [k3 k1 k0 k2] → k1 clamped to the end: [k3 k0 k2 k1].
        Assert.Equal(["k3", "k0", "k2", "k1"], p.Select(c => c.Name));
        Assert.Equal(1, kids[0].GetSiblingIndex());
        Assert.Same(kids[2], p.GetChild(2));
    }

    [Fact]
    public void RotateAboutOwnOrWorldAxes()
    {
        var t = new SceneObject("a").Transform;
        t.Rotation = Mathf.Euler(0, 0, 90);
        t.Rotate(0, 90, 0, Space.Self);
        // A turn in own space multiplies on the right and acts first: +Z goes to +X, and the
        // earlier 90° about Z then takes that to +Y.
        Near(Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 0, 90) * Mathf.Euler(0, 90, 0)), t.Forward);
        t.Rotation = Mathf.Euler(0, 0, 90);
        t.Rotate(0, 90, 0, Space.World);
        // A turn in world space acts last. The Z turn leaves +Z where it is, and the Y turn then
        // takes it to +X.
        Near(Vector3.UnitX, t.Forward);
        t.Rotation = Quaternion.Identity;
        t.Rotate(Mathf.Up, 90);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void ChangingAParentMovesCachedChildren()
    {
        var p = new SceneObject("p").Transform;
        var c = new SceneObject("c").Transform;
        c.SetParent(p);
        c.LocalPosition = Vector3.UnitX;
        // Reading the position before the parent moves matters: a world value cached by this read
        // must be dropped when the parent changes, or the next check would still see (1, 0, 0).
        Near(Vector3.UnitX, c.Position);
        p.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), c.Position);
    }
}
