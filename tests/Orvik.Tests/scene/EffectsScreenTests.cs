/*
 * Checks what a Lua-built effects window puts into the scene and whether it takes everything away
 * again. The tests press the menu's entry through its click event, step a fixed number of frames
 * by hand and then read components back, with no picture drawn or compared. The long test measures
 * first the scale k and position of the showcase, and its later clip checks are computed from
 * those two. Engine, device and Lua state are static, hence the shared non-parallel collection,
 * the device double set before boot and the reset in Dispose.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Particles;
using Orvik.Engine.Tilemaps;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

/// <summary>The sample game's effects screen, opened from its menu entry and stepped headless.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class EffectsScreenTests : IDisposable
{
    private readonly HostBed _bed = new();

    public EffectsScreenTests() => PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    /// <summary>
    /// A path that matches nothing throws here, so checks that an object is gone call
    /// SceneManager.Find directly and compare with null.
    /// </summary>
    private static Transform Find(string path) => Engine.SceneManager.Find(path)!.Transform;

    [Fact]
    public void TheShowcaseOutlinesMirrorsClipsAndRaisesDamageNumbers()
    {
        _bed.BootSampleGame();
        var entry = Find("Main Menu").Find("Panel/Entries/List")!.Cast<Transform>()
            .Single(b => b.Find("Label")!.SceneObject.GetComponent<Text>()!.Value == "Effects");
        entry.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _bed.Step(90);
        // Script errors are collected rather than thrown, so they are checked first; otherwise a
        // failed script would show up below as a missing object.
        Assert.Empty(_bed.Errors);

        var showcase = Find("Effects Showcase");
        var left = showcase.Find("Left Unit")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var right = showcase.Find("Right Unit")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Shader.SpriteOutlineName, left.SharedMaterial!.ShaderName);
        // The size is read from the renderer's property block, not from the shared material, so
        // the outline width belongs to this one unit.
        Assert.Equal(3f, left.PropertyBlock!.GetFloat(SpriteOutline.OutlineSizeId));
        Assert.Null(right.SharedMaterial);

        // One effect template for both sides: the right copy is mirrored and its streaks negated.
        var hits = showcase.Cast<Transform>().Where(t => t.Name.StartsWith("Hit Streaks", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, hits.Length);
        float[] Scales(Transform fx) => [.. fx.SceneObject.GetComponentsInChildren<ParticleSystemRenderer>().Select(r => r.LengthScale)];
        // The two values are the length scales of the effect's child renderers in hierarchy order;
        // the right copy has the same sizes with the sign turned.
        Assert.Equal([3f, 1.6f], Scales(hits[0]));
        Assert.Equal([-3f, -1.6f], Scales(hits[1]));
        Assert.All(hits, h => Assert.True(h.SceneObject.GetComponentsInChildren<ParticleSystem>().All(p => p.ParticleCount > 0)));

        // The showcase stands on the window's stage: its layout (6.8 × 5.3 units around (1.45, -0.2)) is scaled to
        // fit the stage's world rectangle and centred on it.
        var stage = new Vector3[4];
        ((UIRect)Find("Game/Effects Window(Clone)").Find("Panel/Stage")!).GetWorldCorners(stage);
        var camera = Camera.Main!;
        // Corners 0 and 2 are diagonal opposites. Both get the same Z before conversion, so the
        // two world points lie at one depth and their differences give the stage's width and
        // height.
        var lo = camera.ScreenToWorldPoint(stage[0] with { Z = 10 });
        var hi = camera.ScreenToWorldPoint(stage[2] with { Z = 10 });
        // The smaller ratio wins, so the layout fits both ways: a stage of 13.6 × 5.3 world units
        // gives min(2, 1) = 1 and leaves room at the sides.
        float k = MathF.Min((hi.X - lo.X) / 6.8f, (hi.Y - lo.Y) / 5.3f);
        Assert.Equal(k, showcase.LocalScale.X, 4);
        // The layout's centre is not its origin, so the offset (1.45, -0.2) is scaled by k and
        // added to the position before it is compared with the stage's middle.
        Assert.Equal((lo.X + hi.X) / 2, showcase.Position.X + 1.45f * k, 3);
        Assert.Equal((lo.Y + hi.Y) / 2, showcase.Position.Y - 0.2f * k, 3);

        // Each list effect clips to the viewport's world rectangle: the list is 1.4 × 2.8 units around (3.85, 0.6) of
        // the showcase's layout.
        var tailors = Find("Effects Showcase").SceneObject.GetComponentsInChildren<TailorParticle>();
        Assert.Equal(8, tailors.Length);
        var at = showcase.Position;
        Assert.All(tailors, t =>
        {
            var m = t.material!;
            Assert.Equal(Shader.ClipRectName, m.ShaderName);
            // The edges are the list's centre plus or minus half its size, scaled and moved with
            // the showcase: left 3.85 - 0.7 = 3.15, bottom 0.6 - 1.4 = -0.8. With k = 2 and the
            // showcase at x = 1, _MinX is 1 + 6.3 = 7.3.
            Assert.Equal(at.X + 3.15f * k, m.GetFloat("_MinX"), 3);
            Assert.Equal(at.Y - 0.8f * k, m.GetFloat("_MinY"), 3);
            Assert.Equal(at.X + 4.55f * k, m.GetFloat("_MaxX"), 3);
            Assert.Equal(at.Y + 2.0f * k, m.GetFloat("_MaxY"), 3);
        });
        // Eight different materials for eight effects: the clip values are set per material, so a
        // shared one would tie the effects' rectangles together.
        Assert.Equal(8, tailors.Select(t => t.material).Distinct().Count());

        var floor = showcase.Find("Floor")!.SceneObject.GetComponent<Tilemap>()!;
        Assert.Equal(36, floor.TileCount);
        Assert.False(floor.GetTransformMatrix(new Vector3Int(1, 2, 0)).IsIdentity);

        var numbers = showcase.SceneObject.GetComponentsInChildren<TextMesh>();
        Assert.NotEmpty(numbers);
        // Alpha below 1 shows the numbers caught while fading, and the small negative bound on Y
        // allows for rounding at the start of the rise.
        Assert.All(numbers, n => Assert.True(n.EnableVertexGradient && n.Color.A < 1 && n.Transform.LocalPosition.Y > -0.01f));

        // The window has a canvas of its own and hides the menu while it shows; closing takes the showcase away, brings
        // the menu back and leaves nothing running.
        var menu = Find("Main Menu").SceneObject.GetComponent<Canvas>()!;
        Assert.False(menu.Enabled);
        Find("Game/Effects Window(Clone)").Find("Panel/BtnClose")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        // Past the window's closing fade.
        _bed.Step(15);
        Assert.Null(Engine.SceneManager.Find("Effects Showcase"));
        Assert.Null(Engine.SceneManager.Find("Game/Effects Window(Clone)"));
        Assert.True(menu.Enabled);
        Assert.Equal(0, Engine.Tweening.Tweens.PlayingCount);
        // Further frames after the close give a late callback on a destroyed object the chance to
        // report an error.
        _bed.Step(60);
        Assert.Empty(_bed.Errors);
    }
    [Fact]
    public void ARestartWithTheShowcaseOpenLeavesNeitherItNorItsWindowAndBringsTheMenuBack()
    {
        _bed.BootSampleGame();
        Find("Main Menu").Find("Panel/Entries/List")!.Cast<Transform>()
            .Single(b => b.Find("Label")!.SceneObject.GetComponent<Text>()!.Value == "Effects").SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _bed.Step(10);
        Assert.NotNull(Engine.SceneManager.Find("Effects Showcase"));

        // The window is still open here, so its own close button plays no part: the restart itself
        // has to remove both objects and enable the menu's canvas.
        LuaAdapter.Restart();
        _bed.Step(3);
        Assert.Null(Engine.SceneManager.Find("Effects Showcase"));
        Assert.Null(Engine.SceneManager.Find("Game/Effects Window(Clone)"));
        Assert.True(Find("Main Menu").SceneObject.GetComponent<Canvas>()!.Enabled);
        Assert.Empty(_bed.Errors);
    }
}
