/*
 * Checks the components that dress up effects: mirrored particle streaks, clipping to a mask,
 * sprite outlines, pooled sorting groups and tile transforms. Each test builds its objects in code
 * inside a booted HostBed, and most then drive them through _bed.Lua, which looks them up by name,
 * so the Lua bindings are covered along with the C# behaviour. Results are read back from
 * renderers, materials and transforms, or from the errors the bed collected. Object names
 * therefore matter: the Lua snippets depend on them.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Particles;
using Orvik.Engine.Tilemaps;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class EffectHelpersTests : IDisposable
{
    private readonly HostBed _bed = new();

    public EffectHelpersTests()
    {
        _bed.WithBuiltins("Orvik.LuaAdapter.InitLuaEventBridage()").Boot();
    }

    public void Dispose() => _bed.Dispose();

    private static ParticleSystemRenderer Streak(string name, float lengthScale)
    {
        var go = new SceneObject(name);
        go.AddComponent<ParticleSystem>();
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = ParticleRenderMode.StretchedBillboard;
        r.LengthScale = lengthScale;
        return r;
    }

    [Fact]
    public void SetLengthScaleMirrorsTheAuthoredScalesBySide_AnUnsetEntryIsReportedOnce()
    {
        var a = Streak("a", 2);
        var b = Streak("b", -0.5f);
        var fx = new SceneObject("HitFx");
        // The object stays inactive until psRenderers is filled, because the component inspects
        // the list on activation. The null entry is reported right then, before any call to
        // SetLengthScale.
        fx.SetActive(false);
        var fix = fx.AddComponent<StretchBillboardFix>();
        fix.psRenderers = [a, null, b];
        fx.SetActive(true);
        Assert.Equal(["HitFx StretchBillboardFix空引用,联系特效修复!"], _bed.Errors);

        // Each side is asked for twice to show that the result comes from the authored scale and
        // not from flipping the current one. For the renderer authored at 2, false gives -2 and a
        // second false still gives -2; true brings back 2. The one authored at -0.5 goes to 0.5
        // and back.
        foreach (var (isLeft, expectA, expectB) in new[] { ("false", -2f, 0.5f), ("false", -2f, 0.5f), ("true", 2f, -0.5f), ("true", 2f, -0.5f) })
        {
            _bed.Lua($"Engine.SceneManager.Find('HitFx'):GetComponent(Orvik.StretchBillboardFix):SetLengthScale({isLeft})");
            Assert.Equal((expectA, expectB), (a.LengthScale, b.LengthScale));
        }
        // Four calls have passed over the null entry since, and the report from activation is
        // still the only one.
        Assert.Single(_bed.Errors);
    }

    [Fact]
    public void TailorParticleWritesTheMaskRectangle_TheSecondClipWaitsForGameTime()
    {
        var maskObject = new SceneObject("Viewport", typeof(UIRect));
        var rect = (UIRect)maskObject.Transform;
        // With both anchors on one point, SizeDelta is the full size of the rectangle, 6 by 3.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(6, 3);
        // The pivot lies a third of the way up, so around the origin the rectangle runs from -1 to
        // 2 in y and from -3 to 3 in x. The uneven split would expose code that assumes a centred
        // pivot.
        rect.Pivot = new Vector2(0.5f, 1f / 3f);
        maskObject.AddComponent<RectMask>();
        var fxObject = new SceneObject("Spark", typeof(UIRect));
        fxObject.Transform.SetParent(maskObject.Transform, false);
        fxObject.AddComponent<ParticleSystem>();
        var renderer = fxObject.AddComponent<ParticleSystemRenderer>();
        var shared = new Material(Shader.ClipRectName);
        renderer.SharedMaterial = shared;
        var tailor = fxObject.AddComponent<TailorParticle>();

        _bed.Step();
        Material m = tailor.material!;
        Assert.NotSame(shared, m); // the renderer's own copy: other effects keep their rectangles
        Assert.Same(m, renderer.SharedMaterial);
        Assert.Equal((-3f, -1f, 3f, 2f), Clip(m));

        // Scrolled, with the game paused: the half-second re-clip waits; Lua clips at once.
        maskObject.Transform.Position = new Vector3(10, 0, 0);
        // Sixty frames go by without any game time, so a wait counted in real time or frames would
        // end here and move the rectangle too early.
        Time.TimeScale = 0;
        _bed.Step(60);
        Assert.Equal((-3f, -1f, 3f, 2f), Clip(m));
        Time.TimeScale = 1;
        // Game time runs again and 40 steps outlast the wait. The mask moved by 10 in x, so the
        // edges go from -3 and 3 to 7 and 13 while y stays.
        _bed.Step(40);
        Assert.Equal((7f, -1f, 13f, 2f), Clip(m));
        maskObject.Transform.Position = new Vector3(0, 5, 0);
        // No step is taken after this call, so the new rectangle must come from SetClip itself.
        // The mask now stands at (0, 5): y goes from -1 and 2 to 4 and 7, and x is back at -3 and
        // 3.
        _bed.Lua("Engine.SceneManager.Find('Spark'):GetComponent(Orvik.TailorParticle):SetClip()");
        Assert.Equal((-3f, 4f, 3f, 7f), Clip(m));

        // A UI image under the mask clips through its own material (shared, as the image has it).
        var imageObject = new SceneObject("Glow", typeof(UIRect));
        imageObject.Transform.SetParent(maskObject.Transform, false);
        var imageMaterial = new Material(Shader.ClipRectName);
        imageObject.AddComponent<Image>().Material = imageMaterial;
        var imageTailor = imageObject.AddComponent<TailorParticle>();
        _bed.Step();
        Assert.Same(imageMaterial, imageTailor.material);
        Assert.Equal((-3f, 4f, 3f, 7f), Clip(imageMaterial));

        // Without a mask nothing is clipped and nothing waits.
        var loose = new SceneObject("Loose");
        loose.AddComponent<ParticleSystem>();
        loose.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.ClipRectName);
        var none = loose.AddComponent<TailorParticle>();
        _bed.Step();
        Assert.Null(none.mask);
        // The rectangle properties were not written at all, which differs from writing a zero or
        // very large rectangle.
        Assert.False(none.material!.HasProperty("_MinX"));
    }

    [Fact]
    public void SpriteOutlineSwapsMaterialsAndFeedsEachRendererItsOwnParameters()
    {
        var tex = new Texture(8, 8);
        var original = new Material(Shader.DefaultName);
        var outline = new Material(Shader.SpriteOutlineName);
        // Builds a unit whose outline component is switched off before the object becomes active,
        // so activation leaves the original material in place and each test step decides when the
        // swap happens. Both units share the texture and both materials.
        SpriteOutline Unit(string name, float size)
        {
            var go = new SceneObject(name);
            go.SetActive(false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
            sr.SharedMaterial = original;
            var o = go.AddComponent<SpriteOutline>();
            o.outlineMat = outline;
            o.outlineSize = size;
            o.Enabled = false;
            go.SetActive(true);
            return o;
        }

        var a = Unit("a", 2);
        var b = Unit("b", 4);
        var sa = a.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Color.Yellow, a.outlineColor);
        Assert.Same(original, sa.SharedMaterial);
        // Enabling must swap the material and fill the property block at once, since no step runs
        // before the assertions.
        _bed.Lua("""
            local o = Engine.SceneManager.Find('a'):GetComponent(Orvik.SpriteOutline)
            o.outlineColor = Engine.Color(1, 0, 0, 1)
            o.colorMultiplier = Engine.Vector4(2, 2, 2, 1)
            o.Enabled = true
            Engine.SceneManager.Find('b'):GetComponent(Orvik.SpriteOutline).Enabled = true
            """);
        Assert.Same(outline, sa.SharedMaterial);
        Assert.Equal(2f, sa.PropertyBlock!.GetFloat(SpriteOutline.OutlineSizeId));
        Assert.Equal(Color.Red, sa.PropertyBlock.GetColor(SpriteOutline.OutlineColorId));
        Assert.Equal(new Vector4(2, 2, 2, 1), sa.PropertyBlock.GetVector(SpriteOutline.ColorMuliplyerId));
        // Both renderers use the one outline material, so sizes 2 and 4 can only coexist because
        // they live in each renderer's property block.
        Assert.Equal(4f, b.GetComponent<SpriteRenderer>()!.PropertyBlock!.GetFloat(SpriteOutline.OutlineSizeId));

        // Disabled: exactly the material the renderer had when the outline came on, even if it changed meanwhile.
        var swapped = new Material(Shader.DefaultName);
        a.Enabled = false;
        // Changed while the outline is off. The next enable has to remember this material afresh;
        // one remembered only on the first enable would bring back the original.
        sa.SharedMaterial = swapped;
        a.Enabled = true;
        a.Enabled = false;
        Assert.Same(swapped, sa.SharedMaterial);
    }

    [Fact]
    public void PoolSortGroupFixSwitchesTheGroupsWithItsObject()
    {
        var root = new SceneObject("Pooled");
        root.SetActive(false);
        var own = root.AddComponent<SortingGroup>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var inner = child.AddComponent<SortingGroup>();
        // Both groups exist before the first activation, the root's own and the child's, and both
        // must follow the object from then on.
        root.AddComponent<PoolSortGroupFix>();
        root.SetActive(true);
        Assert.True(own.Enabled && inner.Enabled);
        root.SetActive(false);
        Assert.False(own.Enabled || inner.Enabled);
        // This group joins after the fix has already been active once. It is switched off by hand,
        // so it would show if a later activation turned on groups outside the set gathered
        // earlier.
        var late = new SceneObject("Late");
        late.Transform.SetParent(root.Transform, false);
        var unmanaged = late.AddComponent<SortingGroup>();
        unmanaged.Enabled = false;
        root.SetActive(true);
        Assert.True(own.Enabled && inner.Enabled);
        Assert.False(unmanaged.Enabled);
    }

    [Fact]
    public void SetTileTRSFromLuaScalesThenTurnsThenMovesTheTile()
    {
        var map = new SceneObject("Floor").AddComponent<Tilemap>();
        map.SetBounds(new Vector3Int(0, 0, 0), 4, 4);
        // After the cell come three triples: position (1, 2, 0), rotation in degrees (0, 0, 90)
        // and scale (2, 1, 1). The uneven values make a wrong order of the three operations give a
        // different point.
        _bed.Lua("""
            local map = Engine.SceneManager.Find('Floor'):GetComponent(Engine.Tilemaps.Tilemap)
            map:SetTileTRS(Engine.Vector3Int(2, 3, 0), 1, 2, 0, 0, 0, 90, 2, 1, 1)
            """);
        Matrix4x4 m = map.GetTransformMatrix(new Vector3Int(2, 3, 0));
        // (1, 0, 0): scaled to (2, 0, 0), turned 90° about Z to (0, 2, 0), moved to (1, 4, 0).
        Vector3 p = Vector3.Transform(Vector3.UnitX, m);
        // The tolerance is needed because the cosine of 90° does not come out as exactly zero in
        // single precision.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 0), p) < 1e-5f, p.ToString());

        // Four cells from the origin make 3 the last valid index, so cell 9 is refused. The
        // failure must reach Lua as an error that names the map, the cell and the allowed range.
        var error = Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua(
            "Engine.SceneManager.Find('Floor'):GetComponent(Engine.Tilemaps.Tilemap):SetTileTRS(Engine.Vector3Int(9, 0, 0), 0, 0, 0, 0, 0, 0, 1, 1, 1)"));
        Assert.Contains("Failed to set the transform of (9, 0, 0) on tile map 'Floor': the cell is outside the map (0, 0, 0) to (3, 3, 0).", error.Message);
    }

    [Fact]
    public void PropertiesNoShaderDeclaresAreLuaErrorsNamingTheProperty()
    {
        var unknownId = Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua("Engine.Material('Sprites/Outline'):SetFloat(987654, 1)"));
        Assert.Contains("Failed to set property 987654 on material 'Sprites/Outline': no shader property has that id.", unknownId.Message);
        // Unlike the number above, this name is a real property, declared by the outline shader
        // but not by the clip shader. The check is therefore made per shader and not only against
        // known names.
        var undeclared = Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua("Engine.Material('Sprites/ClipRect'):SetColor('_OutlineColor', Engine.Color(1, 0, 0, 1))"));
        Assert.Contains("shader 'Sprites/ClipRect' declares no such property", undeclared.Message);
        // Written through the numeric id and read through the name, so both must lead to the same
        // property. The number comes back from Lua as a double.
        Assert.Equal(2.0, (double)_bed.Lua("""
            local m = Engine.Material('Sprites/Outline')
            m:SetFloat(Engine.Shader.PropertyToID('_OutlineSize'), 2)
            return m:GetFloat('_OutlineSize')
            """)!);
    }

    /// <summary>
    /// Returns left, bottom, right and top in world units, the order that the expected tuples use.
    /// </summary>
    private static (float, float, float, float) Clip(Material m) =>
        (m.GetFloat("_MinX"), m.GetFloat("_MinY"), m.GetFloat("_MaxX"), m.GetFloat("_MaxY"));
}
