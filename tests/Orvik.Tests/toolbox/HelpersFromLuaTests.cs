/*
 * Calls the toolbox helpers mostly from Lua on a booted engine and checks their effect from C#. A
 * test usually runs one chunk that builds scene objects and keeps them in Lua globals; later
 * chunks can read these because they share the bed's Lua state, whereas a chunk's locals are lost.
 * Tweens move only when the test steps frames, so checks made before a step see their starting
 * state.
 */
using System.Numerics;
using System.Text;
using Orvik.Engine;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Toolbox;

/// <summary>The toolbox helpers as the scripts call them: methods of their first argument's object.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class HelpersFromLuaTests : IDisposable
{
    private readonly HostBed _bed = new();

    /// <summary>
    /// The bridge call is registered as a built-in script before Boot, so it is in place when the
    /// test bodies run.
    /// </summary>
    public HelpersFromLuaTests() => _bed.WithBuiltins("Orvik.LuaAdapter.InitLuaEventBridage()").Boot();

    public void Dispose() => _bed.Dispose();

    private double Number(string chunk) => Convert.ToDouble(_bed.Lua(chunk));

    /// <summary>
    /// Each channel is divided by 255 and kept as it falls: 128 becomes 0.5019608, 51 becomes 0.2,
    /// 510 becomes 2 and -255 becomes -1. The out-of-range rows would fail if a clamp to 0..1 were
    /// added.
    /// </summary>
    [Theory]
    [InlineData("mat", "mat.Color", 255, 128, 0, 255, 1f, 0.5019608f, 0f, 1f)]
    [InlineData("image", "image.Color", 510, 0, 0, 255, 2f, 0f, 0f, 1f)]
    [InlineData("sprite", "sprite.Color", 0, 51, 255, -255, 0f, 0.2f, 1f, -1f)]
    [InlineData("text", "text.Color", 255, 255, 255, 0, 1f, 1f, 1f, 0f)]
    [InlineData("matNamed", "mat:GetColor('_Tint')", 0, 0, 255, 255, 0f, 0f, 1f, 1f)]
    [InlineData("matId", "mat:GetColor('_Tint')", 255, 0, 0, 255, 1f, 0f, 0f, 1f)]
    [InlineData("mesh", "mesh.Color", 0, 255, 0, 128, 0f, 1f, 0f, 0.5019608f)]
    public void IntegerColoursAreDividedBy255Unclamped(string target, string read, int r, int g, int b, int a, float er, float eg, float eb, float ea)
    {
        // Builds all the targets for each row, though a row paints just one. They are globals so
        // that the next chunks can reach them.
        _bed.Lua("""
            mat = Engine.Material("Test/Tinted")
            local o = Engine.SceneObject("Painted", Engine.UI.UIRect)
            image = o:AddComponent(Engine.UI.Image)
            sprite = Engine.SceneObject("Sprite"):AddComponent(Engine.SpriteRenderer)
            text = Engine.SceneObject("Label", Engine.UI.UIRect):AddComponent(Engine.UI.Text)
            mesh = Engine.SceneObject("Damage"):AddComponent(Engine.TextMesh)
            """);
        // The two material rows set the same property, once by name and once by numeric id; the
        // rest colour the object named by the row.
        string call = target switch
        {
            "matNamed" => $"mat:SetColorInt('_Tint', {r}, {g}, {b}, {a})",
            "matId" => $"mat:SetColorInt(Engine.Shader.PropertyToID('_Tint'), {r}, {g}, {b}, {a})",
            _ => $"{target}:SetColorInt({r}, {g}, {b}, {a})",
        };
        _bed.Lua(call);
        var c = (Color)_bed.Lua("return " + read)!;
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void WorldTextGradientsAndBlockColourTweensCountByTheirTargets()
    {
        _bed.Lua("""
            mesh = Engine.SceneObject("Damage"):AddComponent(Engine.TextMesh)
            mesh:SetColorGradientVert(255, 0, 0, 255, 0, 0, 255, 255)
            local renderer = Engine.SceneObject("Unit"):AddComponent(Engine.SpriteRenderer)
            block = Engine.PropertyBlock()
            tint = Engine.Shader.PropertyToID('_Tint')
            block:DOColor(Engine.Color(1, 1, 1, 1), tint, renderer, 0.5)
            block:DOColor(Engine.Color(0, 0, 0, 1), tint, renderer, 0.5)
            mesh:DOColor(Engine.Color(1, 0, 0, 0), 0.5)
            """);
        // The first four numbers colour both top corners and the last four both bottom ones.
        var gradient = (VertexGradient)_bed.Lua("return mesh.ColorGradient")!;
        Assert.Equal((new Color(1, 0, 0, 1), new Color(1, 0, 0, 1)), (gradient.TopLeft, gradient.TopRight));
        Assert.Equal((new Color(0, 0, 1, 1), new Color(0, 0, 1, 1)), (gradient.BottomLeft, gradient.BottomRight));
        // Setting the gradient does not switch it on; a script has to enable it separately.
        Assert.False((bool)_bed.Lua("return mesh.EnableVertexGradient")!);
        _bed.Step(3);
        // The second tween on the block does not replace the first, so both are still alive after
        // three frames and both count. Passing true completes them, which leaves the block at the
        // second tween's black.
        Assert.Equal(2L, _bed.Lua("return block:DOKill(true)"));
        Assert.Equal(new Color(0, 0, 0, 1), (Color)_bed.Lua("return block:GetColor(tint)")!);
        // The mesh tween has another target, so the kill above left it running; these frames carry
        // it past its half second to alpha 0.
        _bed.Step(40);
        Assert.Equal(0f, ((Color)_bed.Lua("return mesh.Color")!).A, 3);
    }

    [Fact]
    public void SetParentResetsOnlyWhenTheWorldPlacementNeedNotStay()
    {
        _bed.Lua("""
            parent = Engine.SceneObject("Parent")
            parent.Transform.Position = Engine.Vector3(5, 0, 0)
            go = Engine.SceneObject("Go")
            go.Transform:SetParent(parent.Transform)
            go.Transform.LocalPosition = Engine.Vector3(1, 2, 3)
            go.Transform.LocalScale = Engine.Vector3(2, 2, 2)
            go:SetParent(nil, true, false)
            """);
        // The third argument decides. With false the object takes local position zero and scale
        // one, and the (1, 2, 3) and (2, 2, 2) set before are gone.
        Assert.Null(_bed.Lua("return go.Transform.Parent"));
        Assert.Equal(Vector3.Zero, (Vector3)_bed.Lua("return go.Transform.LocalPosition")!);
        Assert.Equal(Vector3.One, (Vector3)_bed.Lua("return go.Transform.LocalScale")!);

        _bed.Lua("""
            go.Transform.Position = Engine.Vector3(7, 1, 0)
            go:SetParent(parent, true, true)
            """);
        // With true the world position (7, 1, 0) stays, so under a parent at (5, 0, 0) the local
        // position is (2, 1, 0).
        Assert.Equal(new Vector3(2, 1, 0), (Vector3)_bed.Lua("return go.Transform.LocalPosition")!);
        // The parent may be given as a Transform as well as a SceneObject.
        _bed.Lua("go:SetParent(parent.Transform, false, false)");
        Assert.Equal("Parent", _bed.Lua("return go.Transform.Parent.SceneObject.Name"));
    }

    [Fact]
    public void ObjectAndComponentHelpersFindAddAndTrigger()
    {
        // The second and third GetOrAddCompoent calls must return the component added by the
        // first, whether asked through the object or its transform. The closing SetText on nil
        // must do nothing; an error there would fail the chunk.
        _bed.Lua("""
            go = Engine.SceneObject("Hud/Panel")
            local root = Engine.SceneObject("Hud")
            go.Name = "Panel"
            go.Transform:SetParent(root.Transform)
            a = go:GetOrAddCompoent(Engine.UI.EventTrigger)
            b = go:GetOrAddCompoent(Engine.UI.EventTrigger)
            c = go.Transform:GetOrAddCompoent(Engine.UI.EventTrigger)
            ran = {}
            go:AddEventTrigger(Engine.UI.EventTriggerType.PointerClick, function() ran[#ran + 1] = "first" end)
            go.Transform:AddEventTrigger(Engine.UI.EventTriggerType.PointerClick, function() ran[#ran + 1] = "second" end)
            found = Orvik.SceneObjectEx.FindComponentByName("Hud/Panel", Engine.UI.EventTrigger)
            missing = Orvik.SceneObjectEx.FindComponentByName("Hud/None", Engine.UI.EventTrigger)
            Orvik.SceneObjectEx.SetText(nil, "ignored")
            """);
        Assert.Equal(true, _bed.Lua("return a == b and b == c and found == a and missing == nil"));
        var trigger = SceneManager.Find("Hud/Panel")!.GetComponent<EventTrigger>()!;
        // Each AddEventTrigger call adds its own entry, even for the same event type, and the
        // handlers run in the order they were added.
        Assert.Equal(2, trigger.Triggers.Count);
        trigger.OnPointerClick(new PointerEventData(null!));
        Assert.Equal("first,second", _bed.Lua("return table.concat(ran, ',')"));

        _bed.Lua("go.Transform:SetActive(false)");
        // Inactive objects must be included, since the panel was just switched off. Single also
        // proves that no duplicate trigger was added.
        Assert.False(SceneManager.FindObjectsOfType<EventTrigger>(includeInactive: true).Single().SceneObject.ActiveSelf);
    }

    [Fact]
    public void PathWithFlipXTurnsTowardsEachPointAboutYOnlyAndStopsAfterTheLast()
    {
        var walker = new SceneObject("Walker").Transform;
        Vector3[] path = [new(1, 0, 0), new(1, 0, 1), new(0, 5, 1)];
        for (int i = 0; i < 3; i++)
        {
            var turn = TweenEx.TurnTowardsWaypoint(walker, path, i)!;
            // The target is the waypoint itself, with its height; the Y constraint is what keeps
            // the walker upright.
            Assert.Equal(path[i], turn.Towards);
            Assert.Equal(AxisConstraint.Y, turn.AxisConstraint);
            Assert.Equal(TweenEx.TurnSeconds, turn.Duration);
        }
        // Index 3 is the path's length, so no point is left to face and no tween is made. The kill
        // count then shows that the three earlier turns coexist.
        Assert.Null(TweenEx.TurnTowardsWaypoint(walker, path, 3));
        Assert.Equal(3, walker.KillTweens());

        // Run end to end from Lua: reported indices 0..3, the last turn faces point 2 without tilting.
        _bed.Lua("""
            walker = Engine.SceneObject("Runner").Transform
            local path = { Engine.Vector3(2, 0, 0), Engine.Vector3(2, 0, 2), Engine.Vector3(0, 3, 2) }
            tween = walker:DoPathLinearWithFlipX(path, 0.6, 10)
            seen = {}
            other = Engine.SceneObject("Other").Transform:DoPathLinear(path, 0.3, 10, function(i) seen[#seen + 1] = i end)
            """);
        Assert.Equal(Ease.Linear, ((Tween)_bed.Lua("return tween")!).Ease);
        _bed.Step(60);
        // Three waypoints report four indices, because the start counts as 0.
        Assert.Equal("0,1,2,3", _bed.Lua("return table.concat(seen, ',')"));
        var euler = Mathf.ToEuler(((Transform)_bed.Lua("return walker")!).Rotation);
        // The last waypoint lies 3 units higher, so a turn not limited to Y would show up as a
        // tilt here.
        Assert.Equal(0, euler.X, 2);
        Assert.Equal(0, euler.Z, 2);
        // The yaw may come back as -90; adding 360 and taking the remainder maps it to 270.
        Assert.Equal(270, (euler.Y + 360) % 360, 1); // from (2, 0, 2) towards (0, 3, 2): facing −X
    }

    [Fact]
    public void KillCountsAndFromColourChainFromLua()
    {
        _bed.Lua("""
            image = Engine.SceneObject("Fader", Engine.UI.UIRect):AddComponent(Engine.UI.Image)
            t = image:TweenColor(Engine.Color(1, 1, 1, 1), 1):FromColor(Engine.Color(0, 0, 0, 0), true, false)
            image:TweenFade(0.5, 2)
            """);
        // No frame has been stepped, so alpha 0 shows that FromColor applies the start colour at
        // once.
        Assert.Equal(0f, ((Color)_bed.Lua("return image.Color")!).A);
        // The colour tween and the fade both belong to the image, so both count; a second kill
        // finds nothing left.
        Assert.Equal(2L, _bed.Lua("return image:KillTweens(false)"));
        Assert.Equal(0L, _bed.Lua("return image:KillTweens(true)"));
    }

    [Fact]
    public void RayBoxHitPointComesBackAsASecondResult()
    {
        // The box spans -1 to 1 on each axis. The first ray enters at x = -1; the second runs at y
        // = 3 and passes above it. On a miss the point is the zero vector, not nil, so scripts
        // must test the boolean.
        _bed.Lua("""
            box = Engine.Bounds(Engine.Vector3(0, 0, 0), Engine.Vector3(2, 2, 2))
            hit, pt = box:IntersectRayReturnPt(Engine.Ray(Engine.Vector3(-5, 0, 0), Engine.Vector3(1, 0, 0)))
            miss, none = box:IntersectRayReturnPt(Engine.Ray(Engine.Vector3(-5, 3, 0), Engine.Vector3(1, 0, 0)))
            """);
        Assert.Equal(true, _bed.Lua("return hit"));
        Assert.Equal(new Vector3(-1, 0, 0), (Vector3)_bed.Lua("return pt")!);
        Assert.Equal(false, _bed.Lua("return miss"));
        Assert.Equal(Vector3.Zero, (Vector3)_bed.Lua("return none")!);
    }

    [Fact]
    public void WindowsLineEndingsAndEditorGizmoLines()
    {
        // The ending is \r\n on every platform; the call without text adds only the ending.
        var sb = new StringBuilder().AppendLineAsWin("a").AppendLineAsWin();
        Assert.Equal("a\r\n\r\n", sb.ToString());

        GizmoHelper.DrawLineXZ(0, 1, 2, 3, Color.Red);
        Assert.Equal(Color.Red, GizmoHelper.Color);
        // The colour is stored everywhere, but the line is recorded only in the editor.
        Assert.Equal(Application.IsEditor ? 1 : 0, GizmoHelper.Lines.Count);
    }
}
