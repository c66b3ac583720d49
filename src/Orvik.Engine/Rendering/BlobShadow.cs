using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// A soft dark ellipse on the floor under its object: a horizontal quad (world XZ) at the object's world
/// position plus <see cref="Offset"/>. Drawn only by cameras whose shadow switch is on.
/// </summary>
public sealed class BlobShadow : Renderer
{
    private static Texture? s_texture;

    /// <summary>Half width (x) and half depth (z) of the ellipse in world units.</summary>
    [field: SerializeField]
    public Vector2 Radius { get; set; } = new(0.5f, 0.25f);

    [field: SerializeField]
    public Vector3 Offset { get; set; }

    [field: SerializeField]
    public float Opacity { get; set; } = 0.55f;

    public BlobShadow()
    {
        SortingOrder = -1;
    }

    /// <summary>The shared falloff texture: alpha 1 at the centre to 0 at the rim.</summary>
    public static Texture FalloffTexture
    {
        get
        {
            if (s_texture is { } t && EngineObject.Exists(t))
            {
                return t;
            }
            const int size = 32;
            var pixels = new Color32[size * size];
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp(1f - d, 0f, 1f);
                    pixels[y * size + x] = new Color32(0, 0, 0, (byte)(a * a * (3f - 2f * a) * 255f + 0.5f));
                }
            }
            s_texture = new Texture(size, size, pixels) { Name = "blob shadow" };
            return s_texture;
        }
    }

    protected internal override void Render(RenderView view)
    {
        if (view.Camera is { RenderShadows: false })
        {
            return;
        }
        Vector3 c = Transform.Position + Offset;
        Vector2 r = Radius;
        Color32 col = new Color(1f, 1f, 1f, Math.Clamp(Opacity, 0f, 1f));
        view.AddItem(FalloffTexture, Material, Color.White, null, this);
        view.AddQuad(
            new RenderVertex(c + new Vector3(-r.X, 0, -r.Y), new Vector2(0, 0), col),
            new RenderVertex(c + new Vector3(-r.X, 0, r.Y), new Vector2(0, 1), col),
            new RenderVertex(c + new Vector3(r.X, 0, r.Y), new Vector2(1, 1), col),
            new RenderVertex(c + new Vector3(r.X, 0, -r.Y), new Vector2(1, 0), col));
    }
}
