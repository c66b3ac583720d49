/*
 * Checks the two components that show a skeleton: SkeletalRenderer in the world and SkeletalImage
 * inside a canvas. Initialize takes the skeleton data and its atlas and makes the skeleton
 * available at once; a Step then animates it and turns the visible slots into quads of the render
 * model. World drawing uses 0.01 units per skeleton unit, while the canvas version applies only
 * its own Scale. The tests make their engine before any scene object and dispose it on leaving.
 */
using System.Numerics;
using Orvik.Engine.Skeletal;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.Skeletal;

public sealed class SkeletalComponentTests
{
    private static Camera WorldCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void WorldSkeletonDrawsItsSlotsAsOneItemOfQuadsInWorldUnits()
    {
        using var test = new TestEngine();
        var cam = WorldCamera();
        var renderer = new SceneObject("Arm").AddComponent<SkeletalRenderer>();
        renderer.Transform.Position = new Vector3(1, 2, 0);
        renderer.Initialize(SkeletonFixtures.ArmData(), SkeletonFixtures.ArmAtlas());
        test.Step();

        var view = test.Engine.RenderModel.Views.Single(v => v.Camera == cam);
        var item = Assert.Single(view.Items);
        Assert.Same(renderer, item.Source);
        Assert.Equal(3, item.QuadCount); // the upper arm's region and the hand mesh's two quads
        var v = view.GetVertices(item);
        // Upper arm: 20 × 4 centred 10 along the bone that stands up from (0, 10): x from −2 to 2, y from 10 to 30,
        // at 0.01 world units each, offset by the object.
        Assert.Equal(new Vector3(1.02f, 2.1f, 0), v[0].Position, new Vec3Comparer());
        Assert.Equal(new Vector3(0.98f, 2.3f, 0), v[2].Position, new Vec3Comparer());
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(new Vector2(0.5f, 1), v[2].Uv);
        // The hand's vertices: its slot colour has alpha 0x80.
        Assert.Equal(0x80, v[4].Color.A);
        // Mesh uvs (0, 0) and (1, 0.5) inside the right half of the texture.
        Assert.Equal(new Vector2(0.5f, 0), v[4].Uv);
        // Vertices 0 to 3 belong to the arm, 4 to 7 to the first quad of the hand and 8 to 11 to
        // the second.
        Assert.Equal(new Vector2(1, 0.5f), v[9].Uv);
    }

    [Fact]
    public void HiddenSlotsAreNotDrawnAndMissingRegionsAreLoggedNotThrown()
    {
        using var test = new TestEngine();
        var cam = WorldCamera();
        var renderer = new SceneObject("Arm").AddComponent<SkeletalRenderer>();
        renderer.Initialize(SkeletonFixtures.ArmData(), SkeletonFixtures.ArmAtlas());
        // An alpha of 0 removes the slot's quads altogether: the hand's two go and only the arm's
        // one is left.
        renderer.Skeleton!.FindSlot("lowerSlot")!.Color = Color.White with { A = 0 };
        test.Step();
        Assert.Equal(1, test.Engine.RenderModel.Views.Single(v => v.Camera == cam).Items[0].QuadCount);

        var broken = new SceneObject("Broken").AddComponent<SkeletalRenderer>();
        // This atlas holds the arm but not the hand, so the skeleton cannot be completed. The
        // component ends up without a skeleton and logs which slot and attachment lacked a region,
        // and the frame goes on.
        broken.Initialize(SkeletonFixtures.ArmData(), SkeletonAtlas.Create("half.atlas", new Texture(8, 8), [("arm", new Rect(0, 0, 8, 8))]));
        test.Step();
        Assert.Null(broken.Skeleton);
        Assert.Contains(test.LogSink.Entries, e => e.Message.Contains("no region 'hand' for attachment 'hand' of slot 'lowerSlot'"));
    }

    [Fact]
    public void ComponentsPlayTheirAnimationWithTheGameClock()
    {
        using var test = new TestEngine();
        var renderer = new SceneObject("Arm").AddComponent<SkeletalRenderer>();
        // Name and loop flag are set before Initialize, so the animation is already chosen when
        // the skeleton is built.
        renderer.AnimationName = "swing";
        renderer.Loop = false;
        renderer.Initialize(SkeletonFixtures.ArmData(), SkeletonFixtures.ArmAtlas());
        test.Step(30, 1f / 60f); // 0.5 s
        // "swing" turns the upper arm from 90° to 0° within 1 second, so 0.5 seconds leaves it at
        // 45°. One decimal place allows for the error of adding 1/60 thirty times.
        Assert.Equal(45, renderer.Skeleton!.FindBone("upper")!.WorldRotation, 1);
    }

    [Fact]
    public void UISkeletonDrawsInItsCanvasAroundThePivot()
    {
        using var test = new TestEngine();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var go = new SceneObject("Hero", typeof(UIRect));
        go.Transform.SetParent(canvas.Transform, false);
        var image = go.AddComponent<SkeletalImage>();
        image.Scale = 2;
        image.Initialize(SkeletonFixtures.ArmData(), SkeletonFixtures.ArmAtlas());
        test.Step();

        // The same three quads as in the world, with four vertices each.
        Assert.Equal(12, image.Mesh.CurrentVertCount);
        // The corner (2, 10) times the Scale of 2, measured from the pivot.
        Assert.Equal(new Vector3(4, 20, 0), image.Mesh.GetVertex(0).Position, new Vec3Comparer());
        var item = test.Engine.RenderModel.Overlay!.Items.Single(i => i.Source == image);
        Assert.Equal(3, item.QuadCount);
        Assert.NotNull(item.Texture);
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a real hash, since two close vectors could
    /// hash differently. The constant hash keeps equal values on equal hashes.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
