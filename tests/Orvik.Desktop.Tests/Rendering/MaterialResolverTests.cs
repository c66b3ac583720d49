/*
 * Checks how shader settings reach the draw list. Sprites with different materials are placed in
 * front of an orthographic camera, one engine step builds the render model, and
 * RenderModelDrawer.Fill turns that into batches whose Material values are compared in sprite
 * order. The sprites share one texture and the texture source returns one id, so only the material
 * can split them into batches.
 */
using System.Numerics;
using Orvik.Desktop.Rendering;
using Orvik.Engine;

namespace Orvik.Desktop.Tests.Rendering;

public sealed class MaterialResolverTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
    private readonly Texture _texture = new(32, 16);

    public void Dispose() => _engine.Dispose();

    private SpriteRenderer Sprite(Material? material, float x)
    {
        var r = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        r.Sprite = Orvik.Engine.Sprite.Create(_texture);
        r.SharedMaterial = material;
        r.Transform.Position = new Vector3(x, 0, 0);
        return r;
    }

    [Fact]
    public void OutlineAndClipValuesComeFromTheBlockOverTheMaterial_EachDifferenceIsABatch()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var outline = new Material(Shader.SpriteOutlineName);
        outline.SetColor(Shader.OutlineColorId, Color.Red);
        Sprite(outline, 0);
        var b = Sprite(outline, 1);
        var block = new PropertyBlock();
        // The outline size is set in the block alone; the colour stays in the shared material, so
        // the second sprite must combine both sources.
        block.SetFloat(Shader.OutlineSizeId, 3);
        b.SetPropertyBlock(block);
        var clip = new Material(Shader.ClipRectName);
        clip.SetFloat("_MinX", -1);
        clip.SetFloat("_MinY", -2);
        clip.SetFloat("_MaxX", 3);
        clip.SetFloat("_MaxY", 4);
        Sprite(clip, 2);
        Sprite(new Material(Shader.ClipRectName), 3); // no rectangle yet: drawn whole
        _engine.Step(1f / 60);

        var list = new DrawList();
        RenderModelDrawer.Fill(_engine.RenderModel, list, new NoTextures());
        var m = list.Batches.Select(x => x.Material).ToArray();
        Assert.Equal(4, m.Length);
        // The first sprite sets no size and gets 1 in A.X. The last vector is one texel of the 32
        // by 16 texture, 1/32 by 1/16.
        Assert.Equal(new DrawMaterial(DrawShader.SpriteOutline, new Vector4(1, 0, 0, 0), new Vector4(1, 0, 0, 1), Vector4.One,
            new Vector2(1f / 32, 1f / 16)), m[0]);
        Assert.Equal(3f, m[1].A.X);
        // The block holds no colour, so red still comes from the material.
        Assert.Equal(m[0].B, m[1].B);
        Assert.Equal(new DrawMaterial(DrawShader.ClipRect, new Vector4(-1, -2, 3, 4), default, default, default), m[2]);
        Assert.Equal(DrawMaterial.Default, m[3]);
    }

    private sealed class NoTextures : ITextureSource
    {
        public uint Resolve(Texture? texture) => 1;
    }
}
