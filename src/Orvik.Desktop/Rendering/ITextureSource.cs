using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>Turns an engine texture into the backend's texture id, uploading it when needed; 0 for none.</summary>
internal interface ITextureSource
{
    uint Resolve(Texture? texture);
}
