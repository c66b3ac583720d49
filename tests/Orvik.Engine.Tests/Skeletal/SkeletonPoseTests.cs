/*
 * Checks skeleton parsing, posing and atlas reading against values worked out by hand. The pose
 * tests follow one path: build a Skeleton from the arm fixture, change its local pose by a clip or
 * directly, call UpdateWorldTransform, then read world values. The refusal tests feed broken JSON
 * and match the file name, the JSON path and part of the reason in the exception's message.
 * Wording and paths are therefore part of what is tested.
 */
using System.Numerics;
using System.Text;
using Orvik.Engine.Skeletal;

namespace Orvik.Engine.Tests.Skeletal;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071.
    /// </summary>
    private static readonly float s_r45 = MathF.Sqrt(0.5f);

    [Fact]
    public void BonesAreOrderedParentsFirstWhateverTheFileOrder()
    {
        var data = SkeletonFixtures.ArmData();
        Assert.Equal(["root", "upper", "lower"], data.Bones.Select(b => b.Name));
        // Skips the root, which has no parent to name.
        Assert.Equal(["root", "upper"], data.Bones.Skip(1).Select(b => b.Parent!.Name));
    }

    [Fact]
    public void SetupPoseHasTheHandComputedWorldTransforms()
    {
        // No UpdateWorldTransform call follows: a new skeleton must already hold the world
        // transforms of its setup pose.
        var skeleton = new Skeleton(SkeletonFixtures.ArmData());
        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;
        // upper: at (0, 10) turned 90°: its x axis points up; lower 20 along it.
        Assert.Equal(new Vector2(0, 10), new Vector2(upper.WorldX, upper.WorldY));
        Assert.Equal(90, upper.WorldRotation, 3);
        Assert.Equal(0, lower.WorldX, 4);
        Assert.Equal(30, lower.WorldY, 4);
    }

    [Fact]
    public void PoseHalfwayThroughTheSwingMatchesHandComputedBones()
    {
        var data = SkeletonFixtures.ArmData();
        var skeleton = new Skeleton(data);
        skeleton.SetBonesToSetupPose();
        // Apply changes the local pose; the world values read below follow only after
        // UpdateWorldTransform.
        data.FindAnimation("swing")!.Apply(skeleton, 0.5f);
        skeleton.UpdateWorldTransform();

        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;
        // Rotation 90 − 45 = 45°; lower at x 20 + 5 = 25 along upper's axis, scaled 1.5 on its own x.
        Assert.Equal(45, upper.WorldRotation, 3);
        Assert.Equal(25 * s_r45, lower.WorldX, 3);
        Assert.Equal(10 + 25 * s_r45, lower.WorldY, 3);
        Assert.Equal(1.5f * s_r45, lower.A, 4);
        Assert.Equal(-s_r45, lower.B, 4);
        // A point 4 along the forearm's x: its scale of 1.5 stretches it to 6.
        var p = lower.LocalToWorld(new Vector2(4, 0));
        Assert.Equal(lower.WorldX + 6 * s_r45, p.X, 3);
        Assert.Equal(lower.WorldY + 6 * s_r45, p.Y, 3);

        var slot = skeleton.FindSlot("lowerSlot")!;
        // The "fist" key sits at exactly 0.5, so a key must count from its own time on.
        Assert.Equal("fist", slot.Attachment!.Name);
        // Halfway between alpha FF and 00. The slot's setup alpha, 128 / 255 = 0.502, would fail
        // at three decimals, so this also shows that the keys replace the setup colour.
        Assert.Equal(0.5f, slot.Color.A, 3);
    }

    /// <summary>
    /// The expected angle is the setup 90 plus the key angle: at 0.25 that is 90 − 90 × 0.25 =
    /// 67.5.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 90f)]
    [InlineData(0.25f, 67.5f)]
    [InlineData(1.0f, 0f)]
    [InlineData(3.0f, 0f)] // held after the last key
    public void RotationFollowsTheKeysAndHoldsAfterTheLast(float time, float expected)
    {
        var data = SkeletonFixtures.ArmData();
        var skeleton = new Skeleton(data);
        data.FindAnimation("swing")!.Apply(skeleton, time);
        skeleton.UpdateWorldTransform();
        Assert.Equal(expected, skeleton.FindBone("upper")!.WorldRotation, 3);
    }

    /// <summary>
    /// The flip acts on the whole skeleton: "lower" would be at 20 × 0.7071 = 14.14 on x and lands
    /// at −14.14, while y stays as it was.
    /// </summary>
    [Fact]
    public void MirroredSkeletonFlipsWorldX()
    {
        var skeleton = new Skeleton(SkeletonFixtures.ArmData()) { ScaleX = -1 };
        // In the setup pose "lower" has world x 0, where a flip would not show; 45 degrees moves
        // it off the axis.
        skeleton.FindBone("upper")!.Rotation = 45;
        skeleton.UpdateWorldTransform();
        Assert.Equal(-20 * s_r45, skeleton.FindBone("lower")!.WorldX, 3);
        Assert.Equal(10 + 20 * s_r45, skeleton.FindBone("lower")!.WorldY, 3);
    }

    /// <summary>
    /// Rows hold the JSON, the path the error must name and a part of its reason. A path goes down
    /// to the offending element: three vertices allow indices 0 to 2, so the 3 in fourth place is
    /// reported at quads[3]. Faults of the document as a whole, such as a wrong top-level type or
    /// broken JSON, are reported at "$". The misspelt "rotaton" is deliberate, because unknown keys
    /// must be refused and not ignored.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { """{ "slots": [] }""", "$.bones", "at least one bone" },
        { """{ "bones": [ { "name": "a", "parent": "hip" } ] }""", "$.bones[0].parent", "no bone is named 'hip'" },
        { """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "$.bones[0].parent", "form a cycle" },
        { """{ "bones": [ { "name": "a", "parent": "a" } ] }""", "$.bones[0].parent", "form a cycle" },
        { """{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "$.bones[1].name", "a second bone" },
        { """{ "bones": [ { "name": "a", "x": "1" } ] }""", "$.bones[0].x", "finite number" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "b" } ] }""", "$.slots[0].bone", "no bone is named 'b'" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "x" } ] }""", "$.slots[0].attachment", "no attachment 'x'" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "attachments": { "s": { "m": { "type": "mesh", "vertices": [0,0, 1,0, 1,1], "uvs": [0,0, 1,0, 1,1], "quads": [0, 1, 2, 3] } } } }""", "$.attachments.s.m.quads[3]", "index 3 is out of range for 3 vertices" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "attachments": { "s": { "m": { "type": "mesh", "vertices": [0,0, 1,0], "uvs": [0,0], "quads": [0, 1, 1, 1] } } } }""", "$.attachments.s.m.uvs", "1 uv pairs for 2 vertices" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "$.animations.x.bones.a.rotate[1].time", "do not go back" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "zz": { } } } } }""", "$.animations.x.bones.zz", "no bone is named 'zz'" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "events": [ { "time": 0, "name": "boom" } ] } } }""", "$.animations.x.events[0].name", "no event is named 'boom'" },
        { """{ "bones": [ { "name": "a", "rotaton": 3 } ] }""", "$.bones[0].rotaton", "unknown key" },
        { """[1, 2]""", "$", "an object is expected" },
        { """{ "bones": [ """, "$", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedNamingTheFileAndPlace(string json, string at, string reason)
    {
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonData.Parse(Encoding.UTF8.GetBytes(json), "bad.skel"));
        // The ": " after the path closes it, so an error reported at a deeper element does not
        // match.
        Assert.StartsWith($"Failed to read the skeleton 'bad.skel' at {at}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AbsurdCountsAreRefusedBeforeAnythingIsBuilt()
    {
        // The names b0, b1 and so on differ, so the duplicate-name check cannot be what refuses
        // the file. The message below spells out 513 and 512 and has to change together with
        // MaxBones.
        var bones = string.Join(",", Enumerable.Range(0, SkeletonJson.MaxBones + 1).Select(i => $$"""{ "name": "b{{i}}" }"""));
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonData.Parse(Encoding.UTF8.GetBytes($$"""{ "bones": [{{bones}}] }"""), "many.skel"));
        Assert.Contains("$.bones: 513 bones, more than 512", e.Message);

        // These bytes are not JSON either, so getting "more than" instead of "not JSON" shows that
        // the size is checked before parsing.
        var big = new byte[SkeletonJson.MaxFileBytes + 1];
        Assert.Contains("more than", Assert.Throws<SkeletonFormatException>(() => SkeletonData.Parse(big, "big.skel")).Message);
    }

    /// <summary>
    /// The first region starts inside the image but ends at 40 + 32 = 72, past its width of 64, so
    /// the far edge must be checked as well as the corner. A region with three numbers is refused
    /// for its shape, before any bounds matter.
    /// </summary>
    [Theory]
    [InlineData("""{ "image": "a.png", "regions": { "head": [40, 0, 32, 32] } }""", "$.regions.head", "not inside the 64 × 32 image")]
    [InlineData("""{ "image": "a.png", "regions": { "head": [-1, 0, 8, 8] } }""", "$.regions.head", "not inside")]
    [InlineData("""{ "image": "a.png", "regions": { "head": [0, 0, 8] } }""", "$.regions.head", "[x, y, width, height]")]
    [InlineData("""{ "image": "missing.png", "regions": { } }""", "$.image", "there is no image 'missing.png'")]
    [InlineData("""{ "regions": { } }""", "$.image", "address is missing")]
    public void BadAtlasesAreRefusedNamingTheFileAndPlace(string json, string at, string reason)
    {
        var texture = new Texture(64, 32);
        // The callback knows a single image and returns null for others, which the parser must
        // turn into its own exception at "$.image".
        var e = Assert.Throws<SkeletonFormatException>(() =>
            SkeletonAtlas.Parse(Encoding.UTF8.GetBytes(json), "hero.atlas", a => a == "a.png" ? texture : null));
        Assert.StartsWith($"Failed to read the atlas 'hero.atlas' at {at}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AtlasRegionsMapToTextureCoordinates()
    {
        var atlas = SkeletonAtlas.Parse(Encoding.UTF8.GetBytes("""{ "image": "a.png", "regions": { "hand": [32, 8, 16, 24] } }"""),
            "hero.atlas", _ => new Texture(64, 32));
        var hand = atlas.FindRegion("hand")!;
        // Pixels divided by the texture size: 32 / 64 = 0.5 and 8 / 32 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.25f), hand.UvMin);
        // The far corner is (32 + 16) / 64 = 0.75 and (8 + 24) / 32 = 1, so a region may end
        // exactly on the image's edge.
        Assert.Equal(new Vector2(0.75f, 1f), hand.UvMax);
        // Uv maps 0 to 1 across the region, so its middle is halfway between the two corners: (0.5
        // + 0.75) / 2 = 0.625.
        Assert.Equal(new Vector2(0.625f, 0.625f), hand.Uv(new Vector2(0.5f, 0.5f)));
    }
}
