/*
 * Checks the plain value types for bounds, planes, rectangles and colours, mostly at their edge
 * cases: a ray starting inside a box, a ray parallel to a plane, a point on a rectangle's far
 * edge, rounding to bytes. No scene objects are involved, so no engine is set up.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(-5, 0, 0, 1, 0, 0, true, 4)]     // from outside, entering at x = -1
    [InlineData(0, 0, 0, 1, 0, 0, true, -1)]     // from inside: the entry point lies behind the origin
    [InlineData(-5, 3, 0, 1, 0, 0, false, 0)]    // passes above
    [InlineData(5, 0, 0, 1, 0, 0, false, 0)]     // box behind the ray
    public void BoundsRayTestReportsTheEntryDistance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        // The second argument is the full size, so the box reaches from -1 to 1 on each axis.
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(hit, box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        // The distance is checked on a miss too, where it has to be 0.
        Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void BoundsGrowAndContain()
    {
        // A box of zero size still counts as the point (1, 1, 0), so growing it spans exactly the
        // two points.
        var b = new Bounds(new Vector3(1, 1, 0), Vector3.Zero);
        b.Encapsulate(new Vector3(-1, 3, 0));
        Assert.Equal(new Vector3(-1, 1, 0), b.Min);
        Assert.Equal(new Vector3(1, 3, 0), b.Max);
        Assert.Equal(new Vector3(0, 2, 0), b.Center);
        Assert.True(b.Contains(new Vector3(0, 2, 0)));
        Assert.False(b.Contains(new Vector3(0, 4, 0)));
    }

    [Fact]
    public void PlaneRaycastAndSides()
    {
        var plane = new Plane(Vector3.UnitZ, new Vector3(0, 0, 5));
        Assert.True(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out float enter));
        Assert.Equal(5, enter, 5);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out enter));
        // With the plane behind the ray the result is false, yet the signed distance is still
        // reported.
        Assert.Equal(-5, enter, 5);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out enter));
        Assert.True(plane.GetSide(new Vector3(0, 0, 6)));
        // The point lies 4 units above the plane, and moving it back along the normal changes Z
        // alone.
        Assert.Equal(new Vector3(1, 2, 5), plane.ClosestPointOnPlane(new Vector3(1, 2, 9)));
    }

    [Fact]
    public void RectContainsIsHalfOpenAndIntersects()
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.True(r.Contains(new Vector2(0, 0)));
        Assert.False(r.Contains(new Vector2(10, 2)));
        Assert.Equal(new Rect(5, 0, 5, 5), Rect.Intersect(r, new Rect(5, -5, 20, 20)));
        // Rectangles that merely share an edge, here x = 10, do not overlap.
        Assert.False(r.Overlaps(new Rect(10, 0, 1, 1)));
        Assert.Equal(new Vector2(5, 2.5f), r.Center);
    }

    [Fact]
    public void ColoursConvertBetweenFloatAndByte()
    {
        Color32 c = new Color(1, 0.5f, 0, 0.25f);
        // Channels round to the nearest byte: 0.5 × 255 = 127.5 gives 128 and 0.25 × 255 = 63.75
        // gives 64.
        Assert.Equal(new Color32(255, 128, 0, 64), c);
        Assert.Equal(1f, ((Color)new Color32(255, 0, 0, 255)).R);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.Black, Color.White, 0.5f));
    }
}
