/*
 * Picks the shader program and uniform values for one render item while the draw list is being
 * filled. Resolve switches on the material's shader name and reads each value through Has, Float
 * or Vector, which look in the property block by id first and then in the material by name.
 * DrawList.SetState compares the result by value, so consecutive items that resolve alike can
 * share a batch. No state is kept between calls.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// Turns an item's material (shader name and values) and per-renderer property block into the program and uniforms
/// it is drawn with. The block's values win over the material's; a clip material with no rectangle yet draws
/// unclipped.
/// </summary>
internal static class MaterialResolver
{
    public static DrawMaterial Resolve(RenderItem item)
    {
        Material? m = item.Material;
        if (m is null)
        {
            return DrawMaterial.Default;
        }
        PropertyBlock? block = item.Properties;
        switch (m.ShaderName)
        {
            case Shader.SpriteOutlineName:
            {
                Texture? tex = item.Texture ?? m.MainTexture;
                // One texel in uv units: a 64 by 32 texture gives (0.015625, 0.03125). Without a
                // usable texture it is zero, and the outline's samples then all fall on the
                // fragment's own uv.
                var texel = tex is { Width: > 0, Height: > 0 } ? new Vector2(1f / tex.Width, 1f / tex.Height) : Vector2.Zero;
                float size = Float(m, block, Shader.OutlineSizeId, "_OutlineSize", 1f);
                Vector4 color = Vector(m, block, Shader.OutlineColorId, "_OutlineColor", new Vector4(1, 0.92156863f, 0.015686275f, 1));
                Vector4 multiplier = Vector(m, block, Shader.ColorMultiplierId, "_ColorMultiplier", Vector4.One);
                return new DrawMaterial(DrawShader.SpriteOutline, new Vector4(size, 0, 0, 0), color, multiplier, texel);
            }
            case Shader.ClipRectName:
            {
                // _MinX alone decides whether there is a rectangle; another side left unset falls
                // back to an extreme float and so stays open.
                bool has = Has(m, block, Shader.MinXId, "_MinX");
                if (!has)
                {
                    return DrawMaterial.Default;
                }
                var rect = new Vector4(
                    Float(m, block, Shader.MinXId, "_MinX", float.MinValue), Float(m, block, Shader.MinYId, "_MinY", float.MinValue),
                    Float(m, block, Shader.MaxXId, "_MaxX", float.MaxValue), Float(m, block, Shader.MaxYId, "_MaxY", float.MaxValue));
                return new DrawMaterial(DrawShader.ClipRect, rect, default, default, default);
            }
            default:
                return DrawMaterial.Default;
        }
    }

    private static bool Has(Material m, PropertyBlock? block, int id, string name) =>
        (block is not null && block.HasProperty(id)) || m.HasProperty(name);

    private static float Float(Material m, PropertyBlock? block, int id, string name, float fallback)
    {
        // The block is read as a vector even for a single number, which sits in X.
        if (block is not null && block.TryGetVector(id, out Vector4 v))
        {
            return v.X;
        }
        return m.HasProperty(name) ? m.GetFloat(name) : fallback;
    }

    private static Vector4 Vector(Material m, PropertyBlock? block, int id, string name, Vector4 fallback)
    {
        if (block is not null && block.TryGetVector(id, out Vector4 v))
        {
            return v;
        }
        if (!m.HasProperty(name))
        {
            return fallback;
        }
        // The material hands its value over as an object: a Color or a Vector4 is accepted, and
        // another type gives the fallback.
        object value = m.Properties[name];
        return value switch
        {
            Color c => new Vector4(c.R, c.G, c.B, c.A),
            Vector4 x => x,
            _ => fallback,
        };
    }
}
