/*
 * Turns a sprite, or a flat colour when there is none, into quads filling a UI rect. The property
 * setters compare with the stored value and mark the graphic dirty only on a real change, and
 * OnPopulateMesh then reads the fields afresh. It emits a plain quad, a nine-slice grid through
 * AddSliced, or one textured quad that UVs and FitAspect prepare.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>A sprite (or a plain colour) drawn over the rect, stretched or nine-sliced.</summary>
public class Image : MaskableGraphic
{
    [SerializeField]
    private Sprite? _sprite;
    [SerializeField]
    private ImageType _type;
    [SerializeField]
    private bool _preserveAspect;
    [SerializeField]
    private bool _fillCenter = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Compared by reference, so altering the contents of the sprite already assigned marks
            // nothing dirty here.
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }

            _sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            if (_type != value)
            {
                _type = value;
                SetVerticesDirty();
            }
        }
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            if (_preserveAspect != value)
            {
                _preserveAspect = value;
                SetVerticesDirty();
            }
        }
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            if (_fillCenter != value)
            {
                _fillCenter = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Whether the sprite has a border to slice by.</summary>
    public bool HasBorder => _sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>UI units per sprite pixel.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // With a canvas reference of 100 and a sprite at 50 pixels per unit, each sprite pixel
            // covers 2 UI units. Without a canvas the reference is 100.
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100;
            return _sprite is { } s && s.PixelsPerUnit > 0 ? reference / s.PixelsPerUnit : 1;
        }
    }

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var rect = UIRect;
        var size = _sprite.Rect.Size * PixelsPerUnit;
        // Anchors are collapsed to one point first, so that SizeDelta gives the whole size rather
        // than a difference from the anchored span.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = UIRect.Rect;
        var color = Color32.FromColor(Color);
        if (_sprite is null)
        {
            AddQuad(vh, rect, color, Vector2.Zero, Vector2.One);
            return;
        }

        var (uvMin, uvMax) = UVs(_sprite, _sprite.Rect);
        // A sliced image without a border falls through to the single quad, as do the other types.
        // Slicing returns before the aspect step, so PreserveAspect has no effect on it.
        if (_type == ImageType.Sliced && HasBorder)
        {
            AddSliced(vh, rect, color);
            return;
        }

        if (_preserveAspect)
        {
            rect = FitAspect(rect, _sprite.Rect.Size);
        }

        AddQuad(vh, rect, color, uvMin, uvMax);
    }

    private static (Vector2 Min, Vector2 Max) UVs(Sprite sprite, Rect pixels)
    {
        var texture = sprite.Texture;
        if (texture is null || texture.Width == 0 || texture.Height == 0)
        {
            return (Vector2.Zero, Vector2.One);
        }

        var size = new Vector2(texture.Width, texture.Height);
        // Pixels 64 to 128 of a texture 256 wide become 0.25 to 0.5.
        return (pixels.Min / size, pixels.Max / size);
    }

    private static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        float spriteAspect = spriteSize.X / spriteSize.Y;
        float rectAspect = rect.Width / rect.Height;
        // A 2:1 sprite in a 100x100 rect keeps the width, gets height 50 and is centred by moving
        // up 25.
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }

        float w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// Needs a non-null sprite, which the HasBorder test in OnPopulateMesh ensures.
    /// </summary>
    private void AddSliced(VertexHelper vh, Rect rect, Color32 color)
    {
        var sprite = _sprite!;
        var pixels = sprite.Rect;
        var border = sprite.Border; // left, bottom, right, top in sprite pixels
        float ppu = PixelsPerUnit;
        var b = border * ppu;
        // Shrink the borders proportionally when the rect is smaller than they are.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1;
        // Bottom and top borders of 30 each in a rect 40 high scale by 2/3 to 20 each, leaving no
        // height for the middle row.
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1;
        b = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);

        // Four edges per axis bound three cells. xs and ys are in UI units, px and py are the same
        // edges in sprite pixels; the latter use the unscaled border, so shrinking squeezes the
        // drawn corners without cropping what they sample.
        Span<float> xs = [rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax];
        Span<float> px = [pixels.XMin, pixels.XMin + border.X, pixels.XMax - border.Z, pixels.XMax];
        Span<float> py = [pixels.YMin, pixels.YMin + border.Y, pixels.YMax - border.W, pixels.YMax];
        var texture = sprite.Texture;
        var texSize = texture is null || texture.Width == 0 ? Vector2.One : new Vector2(texture.Width, texture.Height);
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                // A side with no border, or a middle squeezed away, gives an empty cell that needs
                // no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }

                var r = Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                var uvMin = new Vector2(px[x], py[y]) / texSize;
                var uvMax = new Vector2(px[x + 1], py[y + 1]) / texSize;
                AddQuad(vh, r, color, uvMin, uvMax);
            }
        }
    }
}
