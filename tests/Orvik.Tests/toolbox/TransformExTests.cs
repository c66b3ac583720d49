/*
 * Checks the TransformEx helpers mostly by comparison. A theory row pairs a Lua snippet with a C#
 * lambda that makes the same change through plain setters; the theory builds two equal scenes,
 * runs the snippet on one and the lambda on the other, steps the engine one frame, and compares
 * both hierarchies and both results as text. Numbers are rounded to three decimals in that text,
 * so float noise cannot fail a row. The other facts call the helpers straight from C# and compare
 * with fixed answers for edge cases, rect geometry, deferred destruction and the set of public
 * helpers.
 */
using System.Globalization;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik.Tests.Toolbox;

/// <summary>
/// Every transform helper called from Lua as a method of its object, beside the same change written out on a
/// twin hierarchy with the engine's plain transform API; then the edge cases with known answers.
/// </summary>
public sealed class TransformExTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine and the Lua environment
    /// both exist by the time LuaExposure.Apply runs.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { BuildRenderModel = false, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly LuaEnv _env = new();

    public TransformExTests() => LuaExposure.Apply(_env);

    /// <summary>
    /// The Lua environment holds scene transforms as globals, so it is disposed while the engine is
    /// still alive.
    /// </summary>
    public void Dispose()
    {
        _env.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// R ─ P (moved, turned, scaled) ─ T (with child T1), then siblings "b" and "a"; R ─ Q; a UI rect tree
    /// Canvas ─ Box (100 × 50 at (10, 20)) and Other.
    /// </summary>
    public sealed class Scene
    {
        /// <summary>
        /// Only the two roots carry the prefix. It tells the twin scenes apart by name, and Strip
        /// removes it again before their texts are compared.
        /// </summary>
        public Scene(string prefix)
        {
            R = new SceneObject(prefix + "R").Transform;
            P = Child(R, "P");
            // P is moved, turned and scaled so that world and local values of T differ. A helper
            // that wrote the local position where the world position is meant would then show up
            // in the snapshot.
            P.Position = new Vector3(1, 2, 3);
            P.Rotation = Mathf.Euler(0, 30, 0);
            P.LocalScale = new Vector3(2, 2, 2);
            T = Child(P, "T");
            // The three axes get different values throughout, so a helper that mixes up axes
            // cannot pass by luck. The negative Y scale also separates helpers that flip a sign
            // from those that force one.
            T.LocalPosition = new Vector3(5, 6, 7);
            T.LocalEulerAngles = new Vector3(10, 20, 30);
            T.LocalScale = new Vector3(1, -2, 3);
            T1 = Child(T, "T1");
            // Adding "b" before "a" leaves P's children as T, b, a, which gives the sorting
            // helpers something to reorder.
            Child(P, "b");
            Child(P, "a");
            Q = Child(R, "Q");
            Q.Position = new Vector3(-4, 0, 1);
            // Passing typeof(UIRect) makes the object's Transform a UIRect, which is what lets the
            // cast succeed.
            Canvas = (UIRect)new SceneObject(prefix + "Canvas", typeof(UIRect)).Transform;
            Canvas.SizeDelta = new Vector2(400, 300);
            Box = UI(Canvas, "Box");
            Box.SizeDelta = new Vector2(100, 50);
            Box.AnchoredPosition = new Vector2(10, 20);
            // The turn makes the axis-aligned box around the rect larger than the rect: its half
            // sizes grow from 50 × 25 to about 54.8 × 37.1 (50·cos 15° + 25·sin 15° and 50·sin 15°
            // + 25·cos 15°).
            Box.LocalEulerAngles = new Vector3(0, 0, 15);
            Other = UI(Canvas, "Other");
            Other.SizeDelta = new Vector2(40, 40);
            // Other spans x 60 to 100 around the same anchor, while the box around the turned Box
            // reaches about 10 + 54.8 = 64.8. The two boxes therefore overlap, and the Intersects
            // row expects true.
            Other.AnchoredPosition = new Vector2(80, 20);
        }

        public Transform R, P, T, T1, Q;
        public UIRect Canvas, Box, Other;

        private static Transform Child(Transform parent, string name)
        {
            var t = new SceneObject(name).Transform;
            // With false the local values are kept, so the new object starts at its parent's
            // origin instead of staying where it was in the world.
            t.SetParent(parent, false);
            return t;
        }

        private static UIRect UI(UIRect parent, string name)
        {
            var r = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
            r.SetParent(parent, false);
            return r;
        }

        /// <summary>Everything a helper could change, as text rounded well above float noise.</summary>
        public string Snapshot()
        {
            var lines = new List<string>();
            // R and Canvas are separate roots, so both trees have to be walked. Children are
            // visited in index order, which makes sibling order part of the text.
            foreach (Transform t in new[] { R, Canvas })
            {
                Walk(t, 0, lines);
            }
            return string.Join("\n", lines);
        }

        private static void Walk(Transform t, int depth, List<string> lines)
        {
            // The indent shows depth, so a change of parent is visible even when world values stay
            // the same. Forward and up stand in for the rotation, because the quaternions q and -q
            // mean the same turn but have different numbers.
            string line = $"{new string(' ', depth)}{t.SceneObject.Name} exists={EngineObject.Exists(t.SceneObject)} " +
                $"p={V(t.Position)} lp={V(t.LocalPosition)} fwd={V(t.Forward)} up={V(t.Up)} s={V(t.LocalScale)}";
            // Size and anchored position exist only on rects, so they are appended for those
            // alone.
            if (t is UIRect r)
            {
                line += $" sd={V(new Vector3(r.SizeDelta, 0))} ap={V(new Vector3(r.AnchoredPosition, 0))}";
            }
            lines.Add(line);
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i), depth + 1, lines);
            }
        }
    }

    internal static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({R(v.X)},{R(v.Y)},{R(v.Z)})");

    /// <summary>
    /// A small negative such as -0.0002 rounds to negative zero, which could print as "-0" and
    /// differ from a plain "0" in the twin scene. The comparison with 0 holds for both zeros and
    /// gives one spelling.
    /// </summary>
    private static string R(float f) => MathF.Round(f, 3) is var r && r == 0 ? "0" : r.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A helper's result as text: transforms by name, sequences by their names, numbers rounded.</summary>
    private static string Result(object? value) => value switch
    {
        null => "nil",
        Transform t => t.SceneObject.Name,
        IEnumerable<Transform> seq => string.Join(",", seq.Select(x => x.SceneObject.Name)),
        LuaTable table => string.Join(",", Enumerable.Range(1, table.Length).Select(i => Result(table.Get<object>(i)))),
        double d => R((float)d),
        float f => R(f),
        Vector3 v => V(v),
        Bounds b => V(b.Min) + V(b.Max),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// The XLookAt snippet spells out the same three numbers, so both places have to change
    /// together.
    /// </summary>
    private static readonly Vector3 Target = new(4, -1, 9);

    /// <summary>
    /// Expected vectors are written from the start values in Scene, so changing those breaks rows:
    /// SetLocalXZ(1, 3) on (5, 6, 7) must give (1, 6, 3). ScaleByXYZ replaces the scale instead of
    /// multiplying it: (2, 3, 4) turns (1, -2, 3) into (2, 3, 4), whereas ScaleByXY(2, 3) gives (2,
    /// -6, 3). SetDirection forces a sign and Flip toggles it. The last three arguments of
    /// SetPosAndLookAt act as a direction, not a point, so (0, 0, -5) means a half turn about Y.
    /// Lambdas return null where the helper has no result.
    /// </summary>
    public static TheoryData<string, string, Func<Scene, object?>> Helpers() => new()
    {
        // World position.
        { "SetX", "t:SetX(3)", s => Set(s.T, s.T.Position with { X = 3 }) },
        { "SetY", "t:SetY(3)", s => Set(s.T, s.T.Position with { Y = 3 }) },
        { "SetZ", "t:SetZ(3)", s => Set(s.T, s.T.Position with { Z = 3 }) },
        { "SetXY", "t:SetXY(3, 4)", s => Set(s.T, new Vector3(3, 4, s.T.Position.Z)) },
        { "SetXZ", "t:SetXZ(3, 4)", s => Set(s.T, new Vector3(3, s.T.Position.Y, 4)) },
        { "SetYZ", "t:SetYZ(3, 4)", s => Set(s.T, new Vector3(s.T.Position.X, 3, 4)) },
        { "SetXYZ", "t:SetXYZ(3, 4, 5)", s => Set(s.T, new Vector3(3, 4, 5)) },
        { "TranslateX", "t:TranslateX(3)", s => Set(s.T, s.T.Position + new Vector3(3, 0, 0)) },
        { "TranslateY", "t:TranslateY(3)", s => Set(s.T, s.T.Position + new Vector3(0, 3, 0)) },
        { "TranslateZ", "t:TranslateZ(3)", s => Set(s.T, s.T.Position + new Vector3(0, 0, 3)) },
        { "TranslateXY", "t:TranslateXY(3, 4)", s => Set(s.T, s.T.Position + new Vector3(3, 4, 0)) },
        { "TranslateXZ", "t:TranslateXZ(3, 4)", s => Set(s.T, s.T.Position + new Vector3(3, 0, 4)) },
        { "TranslateYZ", "t:TranslateYZ(3, 4)", s => Set(s.T, s.T.Position + new Vector3(0, 3, 4)) },
        { "TranslateXYZ", "t:TranslateXYZ(3, 4, 5)", s => Set(s.T, s.T.Position + new Vector3(3, 4, 5)) },
        // Local position.
        { "SetLocalX", "t:SetLocalX(3)", s => SetLocal(s.T, new Vector3(3, 6, 7)) },
        { "SetLocalY", "t:SetLocalY(3)", s => SetLocal(s.T, new Vector3(5, 3, 7)) },
        { "SetLocalZ", "t:SetLocalZ(3)", s => SetLocal(s.T, new Vector3(5, 6, 3)) },
        { "SetLocalXY", "t:SetLocalXY(1, 3)", s => SetLocal(s.T, new Vector3(1, 3, 7)) },
        { "SetLocalXZ", "t:SetLocalXZ(1, 3)", s => SetLocal(s.T, new Vector3(1, 6, 3)) },
        { "SetLocalYZ", "t:SetLocalYZ(1, 3)", s => SetLocal(s.T, new Vector3(5, 1, 3)) },
        { "SetLocalXYZ", "t:SetLocalXYZ(1, 2, 3)", s => SetLocal(s.T, new Vector3(1, 2, 3)) },
        { "ResetPosition", "t:ResetPosition()", s => Set(s.T, Vector3.Zero) },
        { "ResetLocalPosition", "t:ResetLocalPosition()", s => SetLocal(s.T, Vector3.Zero) },
        // Scale: (1, -2, 3) to start with.
        { "SetScaleX", "t:SetScaleX(4)", s => Scale(s.T, new Vector3(4, -2, 3)) },
        { "SetScaleY", "t:SetScaleY(4)", s => Scale(s.T, new Vector3(1, 4, 3)) },
        { "SetScaleZ", "t:SetScaleZ(4)", s => Scale(s.T, new Vector3(1, -2, 4)) },
        { "SetScaleXY", "t:SetScaleXY(4, 5)", s => Scale(s.T, new Vector3(4, 5, 3)) },
        { "SetScaleXZ", "t:SetScaleXZ(4, 5)", s => Scale(s.T, new Vector3(4, -2, 5)) },
        { "SetScaleYZ", "t:SetScaleYZ(4, 5)", s => Scale(s.T, new Vector3(1, 4, 5)) },
        { "SetScaleXYZ", "t:SetScaleXYZ(4, 5, 6)", s => Scale(s.T, new Vector3(4, 5, 6)) },
        { "ScaleByX", "t:ScaleByX(2)", s => Scale(s.T, new Vector3(2, -2, 3)) },
        { "ScaleByY", "t:ScaleByY(2)", s => Scale(s.T, new Vector3(1, -4, 3)) },
        { "ScaleByZ", "t:ScaleByZ(2)", s => Scale(s.T, new Vector3(1, -2, 6)) },
        { "ScaleByXY(x, y)", "t:ScaleByXY(2, 3)", s => Scale(s.T, new Vector3(2, -6, 3)) },
        { "ScaleByXZ(x, z)", "t:ScaleByXZ(2, 3)", s => Scale(s.T, new Vector3(2, -2, 9)) },
        { "ScaleByYZ(y, z)", "t:ScaleByYZ(2, 3)", s => Scale(s.T, new Vector3(1, -4, 9)) },
        { "ScaleByXY(r)", "t:ScaleByXY(2)", s => Scale(s.T, new Vector3(2, -4, 3)) },
        { "ScaleByXZ(r)", "t:ScaleByXZ(2)", s => Scale(s.T, new Vector3(2, -2, 6)) },
        { "ScaleByYZ(r)", "t:ScaleByYZ(2)", s => Scale(s.T, new Vector3(1, -4, 6)) },
        { "ScaleByXYZ(x, y, z) sets", "t:ScaleByXYZ(2, 3, 4)", s => Scale(s.T, new Vector3(2, 3, 4)) },
        { "ScaleByXYZ(r) sets", "t:ScaleByXYZ(2)", s => Scale(s.T, new Vector3(2, 2, 2)) },
        { "ResetScale", "t:ResetScale()", s => Scale(s.T, Vector3.One) },
        { "SetDirectionX", "t:SetDirectionX(false)", s => Scale(s.T, new Vector3(-1, -2, 3)) },
        { "SetDirectionY", "t:SetDirectionY(true)", s => Scale(s.T, new Vector3(1, 2, 3)) },
        { "SetDirectionZ", "t:SetDirectionZ(true)", s => Scale(s.T, new Vector3(1, -2, 3)) },
        { "FlipX", "t:FlipX()", s => Scale(s.T, new Vector3(-1, -2, 3)) },
        { "FlipY", "t:FlipY()", s => Scale(s.T, new Vector3(1, 2, 3)) },
        { "FlipZ", "t:FlipZ()", s => Scale(s.T, new Vector3(1, -2, -3)) },
        { "FlipXY", "t:FlipXY()", s => Scale(s.T, new Vector3(-1, 2, 3)) },
        { "FlipXZ", "t:FlipXZ()", s => Scale(s.T, new Vector3(-1, -2, -3)) },
        { "FlipYZ", "t:FlipYZ()", s => Scale(s.T, new Vector3(1, 2, -3)) },
        { "FlipXYZ", "t:FlipXYZ()", s => Scale(s.T, new Vector3(-1, 2, -3)) },
        { "FlipPostive", "t:FlipPostive()", s => Scale(s.T, new Vector3(1, 2, 3)) },
        // Rotation.
        { "RotateAroundX", "t:RotateAroundX(25)", s => Turn(s.T, s.T.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25 * Mathf.Deg2Rad)) },
        { "RotateAroundY", "t:RotateAroundY(25)", s => Turn(s.T, s.T.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25 * Mathf.Deg2Rad)) },
        { "RotateAroundZ", "t:RotateAroundZ(25)", s => Turn(s.T, s.T.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25 * Mathf.Deg2Rad)) },
        { "SetRotationX", "t:SetRotationX(25)", s => World(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25 * Mathf.Deg2Rad)) },
        { "SetRotationY", "t:SetRotationY(25)", s => World(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25 * Mathf.Deg2Rad)) },
        { "SetRotationZ", "t:SetRotationZ(25)", s => World(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25 * Mathf.Deg2Rad)) },
        { "SetRotationXYZ", "t:SetRotationXYZ(10, 20, 30)", s => World(s.T, EulerZXY(10, 20, 30)) },
        { "SetLocalRotationX", "t:SetLocalRotationX(25)", s => Turn(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25 * Mathf.Deg2Rad)) },
        { "SetLocalRotationY", "t:SetLocalRotationY(25)", s => Turn(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25 * Mathf.Deg2Rad)) },
        { "SetLocalRotationZ", "t:SetLocalRotationZ(25)", s => Turn(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25 * Mathf.Deg2Rad)) },
        { "ResetRotation", "t:ResetRotation()", s => World(s.T, Quaternion.Identity) },
        { "ResetLocalRotation", "t:ResetLocalRotation()", s => Turn(s.T, Quaternion.Identity) },
        { "SetPosAndRotXYZ", "t:SetPosAndRotXYZ(1, 2, 3, 10, 20, 30)", s => { Set(s.T, new Vector3(1, 2, 3)); return World(s.T, EulerZXY(10, 20, 30)); } },
        { "SetPosAndLookAt", "t:SetPosAndLookAt(1, 2, 3, 0, 0, -5)", s => { Set(s.T, new Vector3(1, 2, 3)); return World(s.T, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); } },
        { "XLookAt", "t:XLookAt(Engine.Vector3(4, -1, 9))", s => World(s.T, XAim(s.T, Target)) },
        { "ResetTRS", "t:ResetTRS()", s => { World(s.T, Quaternion.Identity); Set(s.T, Vector3.Zero); return Scale(s.T, Vector3.One); } },
        { "ResetLocalTRS", "box:ResetLocalTRS()", s => { s.Box.LocalRotation = Quaternion.Identity; s.Box.LocalScale = Vector3.One; s.Box.AnchoredPosition = Vector2.Zero; return null; } },
        // Re-parenting.
        { "SetParent keeps world", "Orvik.TransformEx.SetParent(t, q.SceneObject, true)", s => { s.T.SetParent(s.Q, true); return null; } },
        { "SetParent keeps local", "Orvik.TransformEx.SetParent(t, q.SceneObject, false)", s => { s.T.SetParent(s.Q, false); return null; } },
        { "SetParentAndResetLocalTRS", "t:SetParentAndResetLocalTRS(q)", s => { s.T.SetParent(s.Q, false); s.T.LocalPosition = Vector3.Zero; s.T.LocalRotation = Quaternion.Identity; return Scale(s.T, Vector3.One); } },
        // UI rects.
        { "SetWidthAndHeight", "box:SetWidthAndHeight(30, 40)", s => { s.Box.SizeDelta = new Vector2(30, 40); return null; } },
        { "SetWidth", "box:SetWidth(30)", s => { s.Box.SizeDelta = new Vector2(30, 50); return null; } },
        { "SetHeight", "box:SetHeight(30)", s => { s.Box.SizeDelta = new Vector2(100, 30); return null; } },
        { "GetWith", "box.AnchorMax = Engine.Vector2(1, 0.5) return box:GetWith()", s => { s.Box.AnchorMax = new Vector2(1, 0.5f); return s.Box.Rect.Width; } },
        { "GetHeight", "box.AnchorMax = Engine.Vector2(1, 1) return box:GetHeight()", s => { s.Box.AnchorMax = Vector2.One; return s.Box.Rect.Height; } },
        { "SetAnchoredPos", "box:SetAnchoredPos(7, 8)", s => { s.Box.AnchoredPosition = new Vector2(7, 8); return null; } },
        { "SetAnchoredPosX", "box:SetAnchoredPosX(7)", s => { s.Box.AnchoredPosition = new Vector2(7, 20); return null; } },
        { "SetAnchoredPosY", "box:SetAnchoredPosY(7)", s => { s.Box.AnchoredPosition = new Vector2(10, 7); return null; } },
        // Hierarchy and geometry.
        { "TraverseUpUntil", "return t1:TraverseUpUntil(function(x) return x.ChildCount > 1 end)", s => s.P },
        { "TraverseUpUntilMeetParent", "return t1:TraverseUpUntilMeetParent(r, false)", s => s.P },
        { "Exchange", "t:Exchange(q)", s => SwapPlaces(s.T, s.Q) },
        { "DestroyChildren", "p:DestroyChildren()", s => { foreach (Transform c in Children(s.P)) EngineObject.Destroy(c.SceneObject); return null; } },
        { "DestroyChildrenImmediate", "p:DestroyChildrenImmediate()", s => { foreach (Transform c in Children(s.P)) EngineObject.DestroyImmediate(c.SceneObject); return null; } },
        { "GetChildren", "return p:GetChildren()", s => Children(s.P) },
        { "Sort", "p:Sort(function(x) return x.SceneObject.Name == 'T' and 2 or 1 end)", s => { s.P.GetChild(0).SetSiblingIndex(2); return null; } },
        { "SortAlphabetically", "p:SortAlphabetically()", s => InsertionSortByName(s.P) },
        { "SelfAndAllChildren", "local out, e = {}, r:SelfAndAllChildren():GetEnumerator() while e:MoveNext() do out[#out + 1] = e.Current end return out", s => new[] { s.R, s.P, s.Q, s.T, s.P.GetChild(1), s.P.GetChild(2), s.T1 } },
        { "GetWorldBounds", "return Orvik.TransformEx.GetWorldBounds(box)", s => CornerBox(s.Box) },
        { "Intersects", "return box:Intersects(other)", s => CornerBox(s.Box).Intersects(CornerBox(s.Other)) },
        { "ScreenPtIntersectWithBorder", "local ok, p = box:ScreenPtIntersectWithBorder(nil, Engine.Vector2(700, 300)) return tostring(ok) .. ' ' .. string.format('%.2f %.2f', p.X, p.Y)", s => BorderPoint(s.Box, new Vector2(700, 300)) },
    };

    /// <summary>
    /// The helper argument only labels the row in test output and in the failure message; the
    /// snippet and the lambda do the work.
    /// </summary>
    [Theory]
    [MemberData(nameof(Helpers))]
    public void EachHelperFromLuaMatchesThePlainComputation(string helper, string lua, Func<Scene, object?> plain)
    {
        // One constructor builds both scenes, so a difference found later can only come from the
        // change under test.
        var viaLua = new Scene("lua ");
        var byHand = new Scene("hand ");
        foreach (var (name, t) in new (string, Transform)[]
                 { ("r", viaLua.R), ("p", viaLua.P), ("t", viaLua.T), ("t1", viaLua.T1), ("q", viaLua.Q), ("box", viaLua.Box), ("other", viaLua.Other) })
        {
            // These globals are the names the snippets use. They are set for every row, whichever
            // of them a snippet needs.
            _env.Global.Set(name, t);
        }
        // A snippet without a return statement gives no values and counts as "nil"; otherwise only
        // the first value is used. Result turns a Lua table and a C# sequence of transforms into
        // the same comma-separated names, so either form can match the plain side.
        string luaResult = Strip(Result(_env.DoString(lua) is { Length: > 0 } r ? r[0] : null));
        string plainResult = Strip(Result(plain(byHand)));
        // DestroyChildren takes effect only at the end of a frame. Without this step both
        // snapshots would still list the children, and the row would prove nothing.
        _engine.Step(1f / 60f);
        Assert.Equal(Strip(byHand.Snapshot()), Strip(viaLua.Snapshot()));
        // The check is skipped only when neither side gave a value. If just one side did, the
        // texts differ and the row fails, so a helper whose lambda returns null must itself return
        // nothing.
        if (plainResult != "nil" || luaResult != "nil")
        {
            Assert.True(luaResult == plainResult, $"{helper}: Lua gave {luaResult}, the plain computation {plainResult}");
        }
    }

    /// <summary>
    /// No other object name in a scene contains either prefix, so a plain replace over the whole
    /// text is enough.
    /// </summary>
    private static string Strip(string snapshot) => snapshot.Replace("lua ", "").Replace("hand ", "");

    /// <summary>
    /// The setters return null so that a row can use them as a single expression that counts as
    /// having no result.
    /// </summary>
    private static object? Set(Transform t, Vector3 p) { t.Position = p; return null; }
    private static object? SetLocal(Transform t, Vector3 p) { t.LocalPosition = p; return null; }
    private static object? Scale(Transform t, Vector3 s) { t.LocalScale = s; return null; }
    /// <summary>
    /// The RotateAround rows pass LocalRotation * turn. System.Numerics applies the right-hand
    /// factor first, so the extra turn is about the object's own axes; swapping the factors would
    /// turn it about the parent's axes.
    /// </summary>
    private static object? Turn(Transform t, Quaternion q) { t.LocalRotation = q; return null; }
    private static object? World(Transform t, Quaternion q) { t.Rotation = q; return null; }

    /// <summary>Z first, then X, then Y, written out from axis rotations.</summary>
    private static Quaternion EulerZXY(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);

    /// <summary>The rotation whose +X points at the target, keeping the transform's up as near as it can.</summary>
    private static Quaternion XAim(Transform t, Vector3 target)
    {
        // The target must differ from the position, since normalising a zero vector gives NaN.
        Vector3 x = Vector3.Normalize(target - t.Position);
        // The cross products build a right-handed frame around x. With x = (1, 0, 0) and up = (0,
        // 1, 0), z becomes (0, 0, 1) and y becomes (0, 1, 0), which is no rotation at all. The aim
        // must not be parallel to up, or z has no direction.
        Vector3 z = Vector3.Normalize(Vector3.Cross(x, t.Up));
        Vector3 y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the new axes go into the rows. Placing them
        // in the columns would give the inverse rotation.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    private static object? SwapPlaces(Transform a, Transform b)
    {
        // Everything is read before the first move, because each SetParent and SetSiblingIndex
        // below changes the parents, indices and local values that are still needed.
        var (pa, pb) = (a.Parent, b.Parent);
        var (xa, xb) = (a.Position, b.Position);
        var (ra, rb) = (a.Rotation, b.Rotation);
        // Position and rotation are swapped in world terms but scale in local terms, so an
        // object's size in the world also depends on the parent it ends up under.
        var (sa, sb) = (a.LocalScale, b.LocalScale);
        var (ia, ib) = (a.GetSiblingIndex(), b.GetSiblingIndex());
        // In the Exchange row T is child 0 of P and Q is child 1 of R. Q goes under P at 0, then T
        // goes under R at 1, leaving R with P, T and P with Q, b, a. World values are assigned
        // last, since they overwrite whatever the re-parenting kept.
        b.SetParent(pa, true);
        b.SetSiblingIndex(ia);
        a.SetParent(pb, true);
        a.SetSiblingIndex(ib);
        (a.Position, b.Position) = (xb, xa);
        (a.Rotation, b.Rotation) = (rb, ra);
        (a.LocalScale, b.LocalScale) = (sb, sa);
        return null;
    }

    /// <summary>
    /// Children left of i are already in order, and child i moves left to its place among them.
    /// From T, b, a the first pass gives b, T, a and the second a, b, T. With zero or one child the
    /// loop does not run.
    /// </summary>
    private static object? InsertionSortByName(Transform parent)
    {
        for (int i = 1; i < parent.ChildCount; i++)
        {
            Transform x = parent.GetChild(i);
            int j = i;
            // The strict comparison stops at an equal name, so equal names keep their order. The
            // culture comparison puts "b" before "T" in ordinary alphabets; an ordinal one would
            // put the capital first.
            while (j > 0 && string.Compare(parent.GetChild(j - 1).SceneObject.Name, x.SceneObject.Name, StringComparison.CurrentCulture) > 0)
            {
                j--;
            }
            x.SetSiblingIndex(j);
        }
        return null;
    }

    /// <summary>
    /// The children are copied into a list, so callers can destroy or move them while looping
    /// without the child count shifting under the loop.
    /// </summary>
    private static List<Transform> Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(t.GetChild)];

    /// <summary>
    /// Gives the axis-aligned box around the four world corners. For a turned rect this covers more
    /// than the rect itself, and the Intersects row compares such boxes, not the exact shapes.
    /// </summary>
    private static Bounds CornerBox(UIRect r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        Vector3 min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        Vector3 max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>The border point between the box's centre and a screen point of an overlay canvas, by clipping the segment.</summary>
    private static string BorderPoint(UIRect r, Vector2 screen)
    {
        Bounds b = CornerBox(r);
        Vector2 c = new(b.Center.X, b.Center.Y);
        Vector2 d = screen - c;
        // Each ratio is the fraction of the segment at which it reaches a vertical or a horizontal
        // side, and the smaller one is where it leaves the box. For half sizes 1 × 1 at the origin
        // and the point (50, 0) they are 0.02 and infinity, which gives (1, 0). This holds only
        // for a point outside the box; inside, the fraction would exceed 1.
        float t = MathF.Min(b.Extents.X / MathF.Abs(d.X), b.Extents.Y / MathF.Abs(d.Y));
        Vector2 p = c + d * t;
        // The text has the same form as the one the Lua snippet builds from tostring and '%.2f',
        // so the two strings can be compared directly.
        return string.Create(CultureInfo.InvariantCulture, $"true {p.X:0.00} {p.Y:0.00}");
    }

    [Fact]
    public void TheEdgeCasesGiveTheirKnownAnswers()
    {
        var s = new Scene("");
        Transform t = new SceneObject("plain").Transform;
        t.LocalPosition = new Vector3(5, 6, 7);
        t.SetLocalXZ(1, 3);
        Assert.Equal(new Vector3(1, 6, 3), t.LocalPosition);

        t.LocalScale = new Vector3(1, 3, 5);
        t.ScaleByXY(2);
        Assert.Equal(new Vector3(2, 6, 5), t.LocalScale);
        t.LocalScale = new Vector3(1, 3, 5);
        // The single argument becomes the value of every axis; multiplying would have given (2, 6,
        // 10).
        t.ScaleByXYZ(2);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);

        t.LocalScale = new Vector3(-2, 1, 1);
        // The sign is already negative, so asking for negative again changes nothing. A helper
        // that toggled would give 2 here.
        t.SetDirectionX(false);
        Assert.Equal(-2, t.LocalScale.X);
        t.SetDirectionX(true);
        Assert.Equal(2, t.LocalScale.X);

        t.EulerAngles = new Vector3(10, 0, 30);
        // The whole world rotation is replaced, so the earlier 10 about X and 30 about Z are gone.
        t.SetRotationY(90);
        Assert.Equal("(0,90,0)", V(t.EulerAngles));

        // Breadth first, and a leaf yields itself alone.
        Assert.Equal(["R", "P", "Q", "T", "b", "a", "T1"], s.R.SelfAndAllChildren().Select(x => x.SceneObject.Name));
        Assert.Equal(["T1"], s.T1.SelfAndAllChildren().Select(x => x.SceneObject.Name));

        Transform unrelated = new SceneObject("unrelated").Transform;
        // Climbing from T1 passes T, P and R. The result is the last transform below the given
        // parent, here P. If that parent is never met, the flag decides between null and the
        // topmost transform R, and a null parent gives the topmost one even with the flag false.
        Assert.Same(s.P, s.T1.TraverseUpUntilMeetParent(s.R, false));
        Assert.Null(s.T1.TraverseUpUntilMeetParent(unrelated, false));
        Assert.Same(s.R, s.T1.TraverseUpUntilMeetParent(unrelated, true));
        Assert.Same(s.R, s.T1.TraverseUpUntilMeetParent(null, false));
        Assert.Null(s.T1.TraverseUpUntil(x => x.SceneObject.Name == "none"));

        // Equal keys keep their order.
        s.P.Sort(_ => (object)1.0);
        Assert.Equal(["T", "b", "a"], s.P.GetChildren().Select(x => x.SceneObject.Name));

        // Siblings at 0 and 3 swap indices and places.
        var parent = new SceneObject("row").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject("k" + i).Transform).ToArray();
        foreach (var (k, i) in kids.Select((k, i) => (k, i)))
        {
            k.SetParent(parent, false);
            // Each child sits at an x equal to its index, so the asserts can tell a swap of places
            // from a swap of indices.
            k.LocalPosition = new Vector3(i, 0, 0);
        }
        // Putting k3 at index 0 pushes k0 along to 1, so the swap only comes out right with
        // indices noted before the first move.
        kids[0].Exchange(kids[3]);
        Assert.Equal((3, 0), (kids[0].GetSiblingIndex(), kids[3].GetSiblingIndex()));
        Assert.Equal((3f, 0f), (kids[0].LocalPosition.X, kids[3].LocalPosition.X));
    }

    [Fact]
    public void RectGeometryTouchesAndFindsTheBorderPoint()
    {
        // Overlay rects: world units are pixels. A 2-wide rect at the origin and one sharing its right edge.
        var a = (UIRect)new SceneObject("a", typeof(UIRect)).Transform;
        a.SizeDelta = new Vector2(2, 2);
        var b = (UIRect)new SceneObject("b", typeof(UIRect)).Transform;
        b.SizeDelta = new Vector2(2, 2);
        b.AnchoredPosition = new Vector2(2, 0);
        // The first rect spans x from -1 to 1 and the second from 1 to 3, so they share only an
        // edge, and that counts as intersecting.
        Assert.True(a.Intersects(b));
        // The shift leaves a gap of 0.01 between the edges.
        b.AnchoredPosition = new Vector2(2.01f, 0);
        Assert.False(a.Intersects(b));

        // The point lies inside the rect, so the segment from the centre never reaches the border;
        // the call returns false and the out value is zero.
        Assert.False(a.ScreenPtIntersectWithBorder(null, new Vector2(0.5f, 0.5f), out Vector3 inside));
        Assert.Equal(Vector3.Zero, inside);
        Assert.True(a.ScreenPtIntersectWithBorder(null, new Vector2(50, 0), out Vector3 hit));
        Assert.Equal(1f, hit.X, 4);
        Assert.Equal(0f, hit.Y, 4);
    }

    [Fact]
    public void DestroyingChildrenWaitsForTheEndOfTheFrameUnlessImmediate()
    {
        var s = new Scene("");
        // The list is taken before the call so that the same children can be checked on both sides
        // of the frame step.
        var doomed = s.P.GetChildren();
        s.P.DestroyChildren();
        Assert.All(doomed, c => Assert.True(EngineObject.Exists(c.SceneObject)));
        _engine.Step(1f / 60f);
        Assert.All(doomed, c => Assert.False(EngineObject.Exists(c.SceneObject)));
        // P and Q are still under R. The count is read with no engine step in between, so they
        // must be gone as soon as the call returns.
        s.R.DestroyChildrenImmediate();
        Assert.Equal(0, s.R.ChildCount);
    }

    [Fact]
    public void ThereAreNinetyTwoHelpersWithTheirNames()
    {
        // Overloads are counted one by one, so ScaleByXY(r) and ScaleByXY(x, y) make two. Adding
        // or removing a public helper means updating the number below.
        var names = typeof(TransformEx).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(m => m.DeclaringType == typeof(TransformEx)).ToList();
        Assert.Equal(92, names.Count);
        // Scripts call the helper by exactly this spelling, so renaming it would break them.
        Assert.Contains(names, m => m.Name == "GetWith");
    }
}
