using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// Keeps each engine texture's GPU copy in its <see cref="Texture.BackendHandle"/>; uploads on first use and again
/// whenever the texture's version moved on (pixels or size changed).
/// </summary>
internal sealed class RaylibTextureCache : ITextureSource
{
    public uint Resolve(Texture? texture)
    {
        if (texture is null || texture.IsDestroyed)
            return 0;
        if (texture.BackendHandle is not GpuTexture gpu || gpu.Released)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
        }
        gpu.Sync(texture);
        return gpu.Id;
    }

    /// <summary>A texture on the GPU; disposed (unloaded) with its engine texture while the window is open.</summary>
    internal sealed unsafe class GpuTexture : IDisposable
    {
        private int _generation;
        private int _version;
        private int _width;
        private int _height;
        private FilterMode _filter = (FilterMode)(-1);
        private TextureWrapMode _wrap = (TextureWrapMode)(-1);

        public uint Id { get; private set; }

        public bool Released { get; private set; }

        public void Sync(Texture texture)
        {
            if (_generation != RaylibWindow.Generation)
            {
                // Made under a window that has since closed: its id means nothing now.
                _generation = RaylibWindow.Generation;
                Id = 0;
            }
            if (Id != 0 && _version == texture.Version && _filter == texture.FilterMode && _wrap == texture.WrapMode)
                return;
            // Rows go up bottom first, so texture coordinate v = 0 is the bottom row as the engine has it.
            fixed (Color32* pixels = texture.Pixels)
            {
                if (Id != 0 && _width == texture.Width && _height == texture.Height)
                {
                    if (_version != texture.Version)
                        Rlgl.UpdateTexture(Id, 0, 0, _width, _height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }
                else
                {
                    if (Id != 0)
                        Rlgl.UnloadTexture(Id);
                    _width = texture.Width;
                    _height = texture.Height;
                    Id = Rlgl.LoadTexture(pixels, _width, _height, PixelFormat.UncompressedR8G8B8A8, 1);
                    _filter = (FilterMode)(-1);
                    _wrap = (TextureWrapMode)(-1);
                }
            }
            _version = texture.Version;
            var handle = new Texture2D { Id = Id, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (_filter != texture.FilterMode)
            {
                _filter = texture.FilterMode;
                Raylib.SetTextureFilter(handle, _filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            }
            if (_wrap != texture.WrapMode)
            {
                _wrap = texture.WrapMode;
                Raylib.SetTextureWrap(handle, _wrap switch
                {
                    TextureWrapMode.Repeat => TextureWrap.Repeat,
                    TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                    _ => TextureWrap.Clamp,
                });
            }
        }

        public void Dispose()
        {
            if (Released)
                return;
            Released = true;
            // Without a window there is no GL context; the driver freed everything with it.
            if (Id != 0 && _generation == RaylibWindow.Generation && RaylibWindow.IsOpen)
                Rlgl.UnloadTexture(Id);
            Id = 0;
        }
    }
}
