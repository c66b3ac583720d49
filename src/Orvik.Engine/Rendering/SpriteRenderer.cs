/*
 * Draws a sprite as a single textured quad and reports the box around it. Render and Bounds both
 * take their points from Corners, so the box follows the same size, pivot, flips and transform as
 * the picture. Both deal with a null sprite first, because Corners dereferences it unchecked.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>Draws a sprite as one quad in the object's plane (local XY), tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [field: SerializeField]
    public Sprite? Sprite { get; set; }
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the quad about the pivot.</summary>
    [field: SerializeField]
    public bool FlipX { get; set; }
    [field: SerializeField]
    public bool FlipY { get; set; }

    protected internal override bool HasContent => Sprite is not null;

    /// <summary>World-space bounds of the drawn quad.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            Span<Vector3> c = stackalloc Vector3[4];
            Corners(c);
            // Seeded with a corner because a box started at the world origin would stretch to
            // include it.
            var b = new Bounds(c[0], Vector3.Zero);
            for (int i = 1; i < 4; i++)
            {
                b.Encapsulate(c[i]);
            }
            return b;
        }
    }

    protected internal override void Render(RenderView view)
    {
        Sprite? sprite = Sprite;
        if (sprite is null)
        {
            return;
        }
        Span<Vector3> c = stackalloc Vector3[4];
        Corners(c);
        Rect uv = sprite.UvRect;
        Color32 col = Color;
        // The item must be started before AddQuad, which appends to the last one. Its colour stays
        // white because the tint travels in the vertices.
        view.AddItem(sprite.Texture, Material, Engine.Color.White, null, this).Properties = PropertyBlock;
        view.AddQuad(
            new RenderVertex(c[0], new Vector2(uv.XMin, uv.YMin), col),
            new RenderVertex(c[1], new Vector2(uv.XMin, uv.YMax), col),
            new RenderVertex(c[2], new Vector2(uv.XMax, uv.YMax), col),
            new RenderVertex(c[3], new Vector2(uv.XMax, uv.YMin), col));
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right of the (unflipped) image.</summary>
    private void Corners(Span<Vector3> corners)
    {
        Sprite s = Sprite!;
        Vector2 size = s.Size;
        // The pivot is a fraction of the size and lands on local zero: size 2 with pivot 0.25
        // gives x0 = -0.5 and x1 = 1.5.
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // Negating without reordering keeps x0 as the image's left edge, now at 0.5 with x1 at
        // -1.5, so the texture coordinates in Render need no change.
        if (FlipX)
        {
            (x0, x1) = (-x0, -x1);
        }
        if (FlipY)
        {
            (y0, y1) = (-y0, -y1);
        }
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
    }
}
