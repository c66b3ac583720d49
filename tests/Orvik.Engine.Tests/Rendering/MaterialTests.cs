/*
 * Checks that shader properties are addressed by name or id, that a material accepts only what its
 * shader declares, and that property blocks let renderers share one material yet differ in values.
 * The first test works on materials alone. The second sends two sprites through a frame and reads
 * the block values back from the render items, then shows how asking for a material instance
 * separates one renderer from the shared material.
 */
using System.Numerics;

namespace Orvik.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestEngine _t = new(800, 600);
    private readonly Texture _tex = new(8, 8);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void PropertyIdsAreStableAndMaterialsTakeOnlyWhatTheirShaderDeclares()
    {
        Assert.Equal(Shader.PropertyToID("_OutlineSize"), Shader.OutlineSizeId);
        Assert.Equal("_OutlineColor", Shader.PropertyName(Shader.OutlineColorId));
        var outline = new Material(Shader.SpriteOutlineName);
        outline.SetFloat(Shader.OutlineSizeId, 3);
        outline.SetColor("_OutlineColor", Color.Red);
        Assert.Equal(3f, outline.GetFloat("_OutlineSize"));
        Assert.Equal(Color.Red, outline.GetColor(Shader.OutlineColorId));

        var undeclared = Assert.Throws<ArgumentException>(() => outline.SetFloat("_MinX", 1));
        Assert.Equal("Failed to set property '_MinX' on material 'Sprites/Outline': shader 'Sprites/Outline' declares no such property.", undeclared.Message);
        // An id that was never issued has no name to print, so the message shows the number
        // instead.
        var neverIssued = Assert.Throws<ArgumentException>(() => outline.SetFloat(987654, 1));
        Assert.Equal("Failed to set property 987654 on material 'Sprites/Outline': no shader property has that id.", neverIssued.Message);
        // The outline shader does declare this property, but as a colour; setting it as a float is
        // refused, so the type has to match too.
        Assert.Throws<ArgumentException>(() => outline.SetFloat(Shader.OutlineColorId, 1));

        // A shader no backend declared keeps whatever it is given.
        var custom = new Material("Game/Water");
        custom.SetFloat("_Waves", 2);
        Assert.Equal(2f, custom.GetFloat("_Waves"));
    }

    [Fact]
    public void PropertyBlocksGiveRenderersOfOneMaterialTheirOwnValues()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var shared = new Material(Shader.SpriteOutlineName);
        var sprite = Sprite.Create(_tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
        // Both renderers get the same sprite and material, which leaves the property block as the
        // only source of a difference between them.
        SpriteRenderer Make(string name)
        {
            var sr = new SceneObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SharedMaterial = shared;
            return sr;
        }

        var a = Make("a");
        var b = Make("b");
        var block = new PropertyBlock();
        a.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetFloat(Shader.OutlineSizeId, 2);
        // One block serves both renderers in turn: a takes size 2 before the block is overwritten
        // with size 5 and blue for b.
        a.SetPropertyBlock(block);
        block.SetFloat(Shader.OutlineSizeId, 5);
        block.SetColor(Shader.OutlineColorId, Color.Blue);
        b.SetPropertyBlock(block);
        block.SetFloat(Shader.OutlineSizeId, 9); // the renderers keep copies
        _t.Step();

        var items = _t.Engine.RenderModel.Views[0].Items;
        Assert.Equal(2f, items.Single(i => i.Source == a).Properties!.GetFloat(Shader.OutlineSizeId));
        Assert.Equal(5f, items.Single(i => i.Source == b).Properties!.GetFloat(Shader.OutlineSizeId));
        Assert.Equal(Color.Blue, items.Single(i => i.Source == b).Properties!.GetColor(Shader.OutlineColorId));
        Assert.All(items, i => Assert.Same(shared, i.Material));

        var bad = new PropertyBlock();
        // The block accepts any named property, since it is tied to no shader yet; the check comes
        // when it is handed to a renderer. An id that was never issued is refused by the block
        // itself.
        bad.SetFloat("_MaxY", 1);
        var e = Assert.Throws<ArgumentException>(() => a.SetPropertyBlock(bad));
        Assert.Equal("Failed to set property '_MaxY' on the renderer of 'a': shader 'Sprites/Outline' declares no such property.", e.Message);
        Assert.Throws<ArgumentException>(() => bad.SetFloat(987654, 1));

        // Reading MaterialInstance has a side effect: the first read gives a its own material,
        // which also replaces its SharedMaterial, and later reads return that same object. It
        // therefore has to come after the check that both items use the shared material.
        Material own = a.MaterialInstance!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.MaterialInstance);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
    }
}
