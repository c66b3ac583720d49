/*
 * The constructor sets up the same three shapes for each test: a turned box on the right, a scaled
 * circle on the left and a small circle on layer 2 in the middle of that one. The tests then ask
 * Physics2D which shape a point or ray meets, without stepping the engine, so the queries must see
 * new, disabled and destroyed colliders at once.
 */
using System.Numerics;

namespace Orvik.Engine.Tests.Physics2D;

/// <summary>Point and ray queries over boxes and circles that are moved, turned and scaled.</summary>
public sealed class Physics2DTests : IDisposable
{
    private readonly TestEngine _t = new();

    public Physics2DTests()
    {
        // A 2 × 1 box at (3, 0) turned 90° (so 1 wide, 2 tall); a circle of radius 0.5 scaled by 2 at (-3, 1).
        var box = new SceneObject("box");
        // The Z of 5 must make no difference, as the queries work in X and Y.
        box.Transform.Position = new Vector3(3, 0, 5);
        box.Transform.EulerAngles = new Vector3(0, 0, 90);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        var ring = new SceneObject("ring");
        ring.Transform.Position = new Vector3(-3, 1, 0);
        ring.Transform.LocalScale = new Vector3(2, 2, 1);
        ring.AddComponent<CircleCollider2D>();
        var top = new SceneObject("top") { Layer = 2 };
        top.Transform.Position = new Vector3(-3, 1, 0);
        top.AddComponent<CircleCollider2D>().Radius = 0.2f;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Turned, the box covers x 2.5 to 3.5 and y -1 to 1, so (3.4, 0.9) is inside and (3.6, 0) is
    /// not; unturned it would be the other way round. The ring's radius is 0.5 × 2 = 1, so it
    /// reaches from x = -4 to -2.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 0.9f, "box")]
    [InlineData(3.6f, 0f, null)]
    [InlineData(3f, -1.1f, null)]
    [InlineData(-3.9f, 1f, "ring")]
    [InlineData(-3f, 1f, "top")]
    [InlineData(-4.1f, 1f, null)]
    [InlineData(0f, 0f, null)]
    public void APointFindsTheShapeItLiesIn(float x, float y, string? expected) =>
        Assert.Equal(Engine.Physics2D.OverlapPoint(new Vector2(x, y))?.SceneObject.Name, expected);

    [Fact]
    public void TheDefaultMaskLeavesOutLayerTwoAndAZeroDirectionIsAPointQuery()
    {
        Assert.Equal("ring", Engine.Physics2D.Raycast(new Vector2(-3, 1), Vector2.Zero).SceneObject?.Name);
        Assert.Equal("top", Engine.Physics2D.Raycast(new Vector2(-3, 1), Vector2.Zero, float.PositiveInfinity, Engine.Physics2D.AllLayers).SceneObject?.Name);
        Assert.False(Engine.Physics2D.Raycast(new Vector2(0, 0), Vector2.Zero).Hit);
    }

    /// <summary>
    /// The distance is in world units whatever the direction's length: from y = 5 down to the box's
    /// top at y = 1 is 4, although the direction is (0, -2). The ring's edge at x = -2 is 2 away,
    /// which a limit of 1.5 does not reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1000f, "box", 2.5f)]
    [InlineData(0f, 1f, -1f, 0f, 1000f, "ring", 2f)]
    [InlineData(0f, 1f, -1f, 0f, 1.5f, null, 0f)]
    [InlineData(0f, 5f, 1f, 0f, 1000f, null, 0f)]
    [InlineData(3f, 5f, 0f, -2f, 1000f, "box", 4f)]
    [InlineData(5f, 1f, 1f, 0f, 1000f, null, 0f)]
    public void ARayStopsAtTheNearestShape(float ox, float oy, float dx, float dy, float distance, string? expected, float at)
    {
        RaycastHit2D hit = Engine.Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance);
        Assert.Equal(expected, hit.SceneObject?.Name);
        if (expected is not null)
        {
            Assert.Equal(at, hit.Distance, 4);
        }
    }

    [Fact]
    public void ADisabledOrDestroyedColliderIsNotFound()
    {
        // This point lies in the ring but outside the small circle of radius 0.2, so no other
        // shape can answer for it.
        Collider2D ring = Engine.Physics2D.OverlapPoint(new Vector2(-3.9f, 1))!;
        ring.Enabled = false;
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(-3.9f, 1)));
        // Enabled again so that the last check depends on the destruction alone.
        ring.Enabled = true;
        EngineObject.DestroyImmediate(ring.SceneObject);
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(-3.9f, 1)));
    }
}
