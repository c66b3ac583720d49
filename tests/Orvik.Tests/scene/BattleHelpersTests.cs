/*
 * Checks the battle scene's helpers by building small scenes in code and comparing positions and
 * scales with hand-computed values. Formation and Background build the scenes; the tests then call
 * a component's Setup directly, or step the engine where the parallax background does its work.
 * Expected failures are read from the log sink, since these components log them and carry on.
 * ApproxVector absorbs floating-point error in the vector comparisons. Engine and BattleData are
 * shared across the process, so the class belongs to the process-wide collection.
 */
using System.Globalization;
using System.Numerics;
using Orvik.Engine;
using Orvik.Tests.Net;

namespace Orvik.Tests.Scene;

/// <summary>Formation grid, floor drops, bullet stretch, parallax placement and the battle's shared store.</summary>
[Collection(ProcessWideState.Name)]
public sealed class BattleHelpersTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 2400, ScreenHeight = 1080, LogToStderr = false });
    private readonly TestLogSink _log = new();

    public BattleHelpersTests() => _engine.Log.AddSink(_log);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a formation root with anchors 1 to 9 for each side, named as SetBattlePos looks them
    /// up. Tests that only drop units to the floor leave the anchors out.
    /// </summary>
    private static SetBattlePos Formation(bool withAnchors = true)
    {
        var root = new SceneObject("Formation");
        if (withAnchors)
        {
            foreach (string side in new[] { "right_", "left_" })
            {
                for (int i = 1; i <= 9; i++)
                {
                    new SceneObject(side + i).Transform.SetParent(root.Transform, false);
                }
            }
        }
        return root.AddComponent<SetBattlePos>();
    }

    /// <summary>
    /// Anchors are numbered down each column: 1 to 3 at x = 2, 4 to 6 at x = 4, 7 to 9 at x = 6,
    /// with rows at y = 2, 0 and -2. The top row adds xExpand and the bottom row subtracts it, so
    /// anchor 4 at -0.1 stands at 4 - 0.1 = 3.9.
    /// </summary>
    public static TheoryData<float, int, float, float> Anchors() => new()
    {
        // xExpand -0.1: the top row leans 0.1 in, the bottom row 0.1 out.
        { -0.1f, 1, 1.9f, 2f }, { -0.1f, 2, 2f, 0f }, { -0.1f, 3, 2.1f, -2f },
        { -0.1f, 4, 3.9f, 2f }, { -0.1f, 5, 4f, 0f }, { -0.1f, 6, 4.1f, -2f },
        { -0.1f, 7, 5.9f, 2f }, { -0.1f, 8, 6f, 0f }, { -0.1f, 9, 6.1f, -2f },
        // xExpand 0: a rectangular grid.
        { 0f, 1, 2f, 2f }, { 0f, 3, 2f, -2f }, { 0f, 9, 6f, -2f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchorsFormAGridThatLeansByXExpandAndMirrorsLeft(float xExpand, int n, float x, float y)
    {
        SetBattlePos f = Formation();
        f.xExpand = xExpand;
        f.Setup();
        Vector3 right = f.Transform.Find("right_" + n)!.LocalPosition, left = f.Transform.Find("left_" + n)!.LocalPosition;
        Assert.Equal(new Vector3(x, y, 0), right, new ApproxVector());
        Assert.Equal(new Vector3(-x, y, 0), left, new ApproxVector());
    }

    [Fact]
    public void AMissingAnchorIsLoggedAndTheOthersArePlaced()
    {
        SetBattlePos f = Formation();
        EngineObject.DestroyImmediate(f.Transform.Find("left_4")!.SceneObject);
        f.Setup();
        Assert.Contains(_log.Entries, e => e.Message.Contains("Failed to place the battle anchor 'left_4'"));
        // xExpand is not set here, so the 1.9 also pins its default of -0.1.
        Assert.Equal(new Vector3(-1.9f, 2, 0), f.Transform.Find("left_1")!.LocalPosition, new ApproxVector());
    }

    [Fact]
    public void UnitsDropToTheFloorAlongTheLineOfSight()
    {
        SetBattlePos f = Formation(withAnchors: false);
        Transform above = new SceneObject("above").Transform, onFloor = new SceneObject("onFloor").Transform;
        Transform gone = new SceneObject("gone").Transform, behind = new SceneObject("behind").Transform;
        above.Position = new Vector3(0, 5, 0);
        onFloor.Position = new Vector3(3, 0, 4);
        behind.Position = new Vector3(1, 12, -12);
        f.projectTrans = [above, gone, onFloor, behind];
        // Destroyed after the list is made, so entry 1 refers to a dead object. It is logged by
        // index and the units after it are still placed.
        EngineObject.DestroyImmediate(gone.SceneObject);

        f.Make2Floor(new Vector3(0, 10, -10));

        // From the camera at (0, 10, -10) the direction to the unit is (0, -5, 10). Height 0 is
        // reached after twice that step, at z = -10 + 20 = 10.
        Assert.Equal(new Vector3(0, 0, 10), above.Position, new ApproxVector());
        Assert.Equal(new Vector3(3, 0, 4), onFloor.Position, new ApproxVector());
        // The line is used whichever side of the camera the floor lies: a point above the camera goes backwards.
        Assert.Equal(0f, behind.Position.Y, 3);
        // The direction here is (1, 2, -2), so height 0 needs -5 steps and the unit ends at (-5,
        // 0, 0).
        Assert.True(behind.Position.Z > -10);
        Assert.Contains(_log.Entries, e => e.Message.Contains("Failed to drop unit 1"));
    }

    [Fact]
    public void ABulletAimsItsXAxisAndStretchesToTheTarget()
    {
        var bullet = new SceneObject("bullet").AddComponent<BulletPathTracker>();
        bullet.Transform.Position = new Vector3(1, 2, 3);
        bullet.Transform.LocalScale = new Vector3(7, 2, 1);
        var target = new Vector3(1 + 15, 2 + 20, 3);

        bullet.Setup(target, 3);
        // The offset (15, 20) is 25 long and the bullet covers 10 units at scale 1, hence 2.5.
        // Only the x scale is replaced; the starting 7 has no influence.
        Assert.Equal(2.5f, bullet.Scale, 4);
        Assert.Equal(new Vector3(2.5f, 2, 1), bullet.Transform.LocalScale, new ApproxVector());
        Assert.Equal(Vector3.Normalize(target - bullet.Transform.Position), bullet.Transform.Right, new ApproxVector());
        // Repeating the call must give the same scale, which it would not if the current stretch
        // entered the measurement.
        bullet.Setup(target, 3);
        Assert.Equal(2.5f, bullet.Scale, 4);
        Assert.Equal(BulletHitPos.Middle, bullet.GetBulletHitPos());
    }

    [Fact]
    public void EachSegmentPlaysItsNamedStateFromTheStart()
    {
        var go = new SceneObject("path");
        var animator = go.AddComponent<Orvik.Engine.Animation.Animator>();
        foreach (string name in new[] { "0", "1" })
        {
            // The two clips start at different heights, 5 and 7, and both fall to 0. A local y of
            // 7 therefore shows that state 1 was chosen and sampled at time 0.
            var fade = new Orvik.Engine.Animation.AnimationClip(name, 1, false,
                [new Orvik.Engine.Animation.ClipCurve("", Orvik.Engine.Animation.ClipProperty.PositionY,
                    new Orvik.Engine.Animation.AnimationCurve([new(0, name == "0" ? 5 : 7), new(1, 0)]))]);
            animator.States.Add(new Orvik.Engine.Animation.AnimatorState { Name = name, Clip = fade });
        }
        var bullet = go.AddComponent<BulletPathTracker>();
        bullet.Setup(new Vector3(10, 7, 0), 1);
        Assert.Equal(Orvik.Engine.Animation.Animator.StringToHash("1"), animator.CurrentStateHash);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(7f, go.Transform.LocalPosition.Y);
        // The stretch is measured after the pose: the target sits 10 units along the aimed axis.
        Assert.Equal(1f, bullet.Scale, 4);
    }

    [Fact]
    public void BattleDataKeepsItsListAndWritesNumbersInTheirDefaultText()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // Numbers are written with the current culture, and some cultures would give 0,5. The
            // finally block restores the previous one.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            BattleData.Clear();
            List<string?> list = BattleData.GetData();
            BattleData.AppendData(0.5);
            // The cast selects the string overload; a null is kept as an entry of its own.
            BattleData.AppendData((string?)null);
            BattleData.AppendData("hit");
            Assert.Equal(["0.5", null, "hit"], list);
            BattleData.Clear();
            // Clear empties the list in place, so a reference obtained earlier stays valid and
            // sees later entries.
            Assert.Same(list, BattleData.GetData());
            Assert.Empty(list);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>A reference camera at the origin looking along +Z, a background with layers at depths 0, 6.2354 and -2.</summary>
    private (ParallaxLayers Layers, Transform Rig, Transform Unit) Background(float fov = 60f, string refName = "RefCam")
    {
        var rig = new SceneObject("Rig").Transform;
        rig.Position = new Vector3(0, 3, -1);
        var refCam = new SceneObject("RefCam");
        refCam.Transform.SetParent(rig, false);
        refCam.AddComponent<Camera>().FieldOfView = fov;
        // Set in world space after parenting, which puts the camera at the origin although its rig
        // is at (0, 3, -1).
        refCam.Transform.Position = Vector3.Zero;

        SetBattlePos formation = Formation(withAnchors: false);
        // The formation's own height is the floor that units are dropped to, here y = -2.
        formation.Transform.Position = new Vector3(0, -2, 0);
        var unit = new SceneObject("unit").Transform;
        unit.Position = new Vector3(1, 1, 6);
        formation.projectTrans = [unit];

        var root = new SceneObject("Background");
        rig.SetParent(root.Transform, true);
        var infos = new List<LayerInfo>();
        // The widths cover three cases against 1600 pixels in sight: wider, slightly narrower and
        // nearly zero.
        foreach (var (name, z, width) in new[] { ("front", 0f, 2000f), ("far", 6.2353826f, 1500f), ("near", -2f, 0.01f) })
        {
            var layer = new SceneObject(name).Transform;
            layer.SetParent(root.Transform, false);
            layer.LocalPosition = new Vector3(0, 0, z);
            infos.Add(new LayerInfo { layer = layer, inSightWidth = width });
        }
        // Built inactive so the fields are in place when the component wakes, as a template's are.
        root.SetActive(false);
        var p = root.AddComponent<ParallaxLayers>();
        p.layerInfos = infos;
        p.refCamaraName = refName;
        p.battlePos = formation;
        p.cameraSetup = rig;
        root.SetActive(true);
        return (p, rig, unit);
    }

    [Fact]
    public void TheBackgroundStandsAtTheBaseDistanceWithLayersScaledByDepth()
    {
        // Half of 720 over tan 30° is 623.54, and a hundredth of that is 6.2354.
        Assert.Equal(6.2354f, ParallaxLayers.BaseDistanceFor(720, 60), 4);
        var (p, rig, unit) = Background();
        _engine.Step(1f / 60f);
        Assert.Equal(6.2354f, p.BaseDistance, 4);
        Assert.Equal(new Vector3(0, 0, 6.2354f), p.Transform.Position, new ApproxVector(1e-3f));
        // The rig keeps its world placement although it sits under the moved root.
        Assert.Equal(new Vector3(0, 3, -1), rig.Position, new ApproxVector());
        // The unit now stands on the formation's floor at y = -2, on its line from the camera.
        Assert.Equal(-2f, unit.Position.Y, 4);
        // The line from the origin through (1, 1, 6) meets y = -2 at factor -2, so the unit lands
        // behind the camera at (-2, -2, -12).
        Assert.Equal(new Vector3(1, 1, 6) * -2f, unit.Position, new ApproxVector(1e-3f));

        // 2400 × 1080 at design height 720: 1600 design pixels in sight.
        LayerInfo front = p.layerInfos[0], far = p.layerInfos[1], near = p.layerInfos[2];
        // The stable scale is (base distance + depth) / base distance: 1 for depth 0, 2 for the
        // far layer. A layer wider than the view is then shrunk by the ratio, 1600 / 2000 = 0.8,
        // while narrower ones are not enlarged.
        Assert.Equal(Vector3.One, front.stableScale, new ApproxVector());
        Assert.Equal(Vector3.One * 0.8f, front.layer!.LocalScale, new ApproxVector());
        Assert.Equal(Vector3.One * 2f, far.stableScale, new ApproxVector(1e-3f));
        Assert.Equal(far.stableScale, far.layer!.LocalScale);
        Assert.Equal(Vector3.One * (6.2354f - 2f) / 6.2354f, near.layer!.LocalScale, new ApproxVector(1e-3f));
    }

    [Fact]
    public void TurningThePhoneRescalesFromTheStableScaleWithoutAccumulating()
    {
        var (p, _, _) = Background();
        _engine.Screen.SetSize(1080, 2400);
        _engine.Step(1f / 60f);
        // In portrait the width in sight drops to 324, so both layers are now too wide and shrink,
        // the front one to 0.162.
        float w = 720f * 1080f / 2400f;
        Assert.Equal(Vector3.One * (w / 2000f), p.layerInfos[0].layer!.LocalScale, new ApproxVector());
        Assert.Equal(p.layerInfos[1].stableScale * (w / 1500f), p.layerInfos[1].layer!.LocalScale, new ApproxVector(1e-3f));
        _engine.Screen.SetSize(2400, 1080);
        _engine.Step(1f / 60f);
        // A second step at the same size would expose a ratio applied to the already scaled value;
        // the result must stay 0.8.
        _engine.Step(1f / 60f);
        Assert.Equal(Vector3.One * 0.8f, p.layerInfos[0].layer!.LocalScale, new ApproxVector());
    }

    [Theory]
    [InlineData(60f, "Nobody", "no active object named 'Nobody'")]
    [InlineData(0f, "RefCam", "the field of view of 'RefCam' is 0")]
    [InlineData(-30f, "RefCam", "the field of view of 'RefCam' is -30")]
    public void ABadReferenceCameraIsLoggedAndTheSceneRuns(float fov, string refName, string message)
    {
        var (p, _, _) = Background(fov, refName);
        _engine.Step(1f / 60f);
        _engine.Step(1f / 60f);
        // Two steps must give a single error, so the failed setup is not retried or reported every
        // frame. The base distance stays 0 and the far layer keeps scale 1 instead of 2.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
        Assert.Equal(0f, p.BaseDistance);
        Assert.Equal(Vector3.One, p.layerInfos[1].layer!.LocalScale);
    }
}

/// <summary>Vectors equal within a tolerance.</summary>
internal sealed class ApproxVector(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Equality within a tolerance cannot be mapped to hash buckets, so a constant keeps equal
    /// vectors on equal hashes and leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
