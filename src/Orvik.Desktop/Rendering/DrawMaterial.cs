using System.Numerics;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// The program a batch draws with and its uniform values, resolved from an item's material and property block.
/// Equal values share a batch. Outline: <see cref="A"/>.X size in texels, <see cref="B"/> colour,
/// <see cref="C"/> colour multiplier. Clip: <see cref="A"/> = (min x, min y, max x, max y) in vertex space.
/// </summary>
internal readonly record struct DrawMaterial(DrawShader Shader, Vector4 A, Vector4 B, Vector4 C, Vector2 TexelSize)
{
    public static DrawMaterial Default => default;
}
