/*
 * Checks textures and the sprites cut from them: a texture's backend handle and pixel version, and
 * a sprite's size, UVs and bounds. The tests share no state and need no running engine fixture.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Assets;

public sealed class TextureTests
{
    private sealed class Handle : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void DestroyingATextureDisposesTheBackendHandle()
    {
        var t = new Texture(2, 2);
        var h = new Handle();
        t.BackendHandle = h;
        // Unlike a scene object's delayed destruction, the effect is checked straight away, with
        // no frame stepped.
        EngineObject.Destroy(t);
        Assert.True(h.Disposed);
        Assert.Null(t.BackendHandle);
        Assert.False(EngineObject.Exists(t));
    }

    [Fact]
    public void PixelWritesRaiseTheVersion()
    {
        var t = new Texture(2, 2);
        int v = t.Version;
        t.SetPixel(1, 1, Color32.White);
        t.Apply();
        Assert.True(t.Version > v);
        // Pixels are stored row by row, so (1, 1) in a 2-wide texture is index 1 * 2 + 1 = 3.
        Assert.Equal(Color32.White, t.Pixels[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }

    [Fact]
    public void SpritesMeasureInWorldUnitsAroundThePivot()
    {
        var t = new Texture(200, 100);
        Sprite s = Sprite.Create(t, new Rect(100, 0, 100, 100), new Vector2(0.25f, 0f), pixelsPerUnit: 50, border: new Vector4(1, 2, 3, 4));
        // 100 pixels at 50 per unit give 2 units; a pivot of 0.25 puts the left edge at -0.25 * 2
        // = -0.5.
        Assert.Equal(new Vector2(2, 2), s.Size);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), s.UvRect);
        Assert.Equal(new Vector3(-0.5f, 0, 0), s.Bounds.Min);
        Assert.Equal(new Vector3(1.5f, 2, 0), s.Bounds.Max);
        Assert.Equal(new Vector4(1, 2, 3, 4), s.Border);
        // 150 + 100 = 250 runs past the 200-pixel width.
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(150, 0, 100, 100), Vector2.Zero));
    }
}
