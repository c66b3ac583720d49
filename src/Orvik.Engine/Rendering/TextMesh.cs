using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine;

/// <summary>
/// Text drawn in the world (damage numbers, labels over units): laid out by the UI's text generator around the
/// object's origin in its XY plane, <see cref="FontSize"/> world units to the em, glyph images from the font
/// atlas at <see cref="PixelsPerEm"/>. Each character is tinted by <see cref="Color"/> and, with
/// <see cref="EnableVertexGradient"/>, by the four corners of <see cref="ColorGradient"/>. Changing the text,
/// font or layout re-lays it out on the next frame; colours cost nothing to change.
/// </summary>
public sealed class TextMesh : Renderer
{
    private readonly TextGenerator _generator = new();
    private AtlasGlyph[] _glyphs = [];
    private int _glyphCount;
    private int _atlasGeneration = -1;
    private bool _dirty = true;
    private Font? _font;
    [SerializeField]
    private string _text = "";
    [SerializeField]
    private float _fontSize = 1f;
    [SerializeField]
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [SerializeField]
    private int _pixelsPerEm = 64;

    [SerializeField]
    private string _fontFamily = "";

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font; null uses <see cref="FontFamily"/>, else the default font.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public string FontFamily
    {
        get => _fontFamily;
        set => Set(ref _fontFamily, value ?? "");
    }

    /// <summary>World units to the em.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Resolution of the glyph images (4 to 512).</summary>
    public int PixelsPerEm
    {
        get => _pixelsPerEm;
        set => Set(ref _pixelsPerEm, Math.Clamp(value, 4, 512));
    }

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    [field: SerializeField]
    public VertexGradient ColorGradient { get; set; } = new(Color.White);

    [field: SerializeField]
    public bool EnableVertexGradient { get; set; }

    /// <summary>The laid-out box around the origin, in local units (after the next layout).</summary>
    public Rect Bounds => _generator.RectExtents;

    /// <summary>Characters that draw a glyph as of the last layout.</summary>
    public int VisibleCharacterCount => _generator.CharacterCountVisible;

    protected internal override bool HasContent => _text.Length > 0;

    protected internal override void Render(RenderView view)
    {
        Layout();
        ReadOnlySpan<UIVertex> verts = _generator.VertexSpan;
        IReadOnlyList<GlyphQuad> glyphs = _generator.Glyphs;
        int quads = Math.Min(verts.Length / 4, _glyphCount);
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Font font = ResolvedFont();
        FontAtlas? current = null;
        Color tint = Color;
        VertexGradient gradient = EnableVertexGradient ? ColorGradient : new VertexGradient(Color.White);
        for (int q = 0; q < quads; q++)
        {
            AtlasGlyph entry = _glyphs[q];
            if (entry.IsEmpty)
            {
                continue;
            }
            if (entry.Atlas != current)
            {
                current = entry.Atlas;
                view.AddItem(current.Texture, Material, Color.White, null, this).Properties = PropertyBlock;
            }
            GlyphQuad glyph = glyphs[q];
            var gm = (glyph.Fallback ?? font).Metrics;
            float ascentEm = gm.Ascender / (float)gm.UnitsPerEm, cellEm = (gm.Ascender - gm.Descender) / (float)gm.UnitsPerEm;
            // Cell corners as the generator made them: top-left, top-right, bottom-right, bottom-left.
            UIVertex tl = verts[q * 4], tr = verts[q * 4 + 1], br = verts[q * 4 + 2], bl = verts[q * 4 + 3];
            float cellWidth = tr.Position.X - tl.Position.X, cellHeight = glyph.Size * cellEm;
            if (MathF.Abs(cellWidth) <= 1e-6f || cellHeight <= 0)
            {
                continue;
            }
            float unitsPerPixel = glyph.Size / entry.PixelsPerEm;
            float fx0 = entry.BearingX * unitsPerPixel / cellWidth;
            float fx1 = fx0 + entry.Width * unitsPerPixel / cellWidth;
            float fy0 = (glyph.Size * ascentEm - entry.BearingY * unitsPerPixel) / cellHeight;
            float fy1 = fy0 + entry.Height * unitsPerPixel / cellHeight;
            Texture tex = current.Texture;
            float u0 = entry.X / (float)tex.Width, v0 = entry.Y / (float)tex.Height;
            float u1 = (entry.X + entry.Width) / (float)tex.Width, v1 = (entry.Y + entry.Height) / (float)tex.Height;
            Color baseColor = tl.Color.ToColor() * tint;
            view.AddQuad(
                Corner(tl, tr, bl, br, fx0, fy1, u0, v0, baseColor, gradient, m),
                Corner(tl, tr, bl, br, fx0, fy0, u0, v1, baseColor, gradient, m),
                Corner(tl, tr, bl, br, fx1, fy0, u1, v1, baseColor, gradient, m),
                Corner(tl, tr, bl, br, fx1, fy1, u1, v0, baseColor, gradient, m));
        }
    }

    /// <summary>A point of the character cell at fractions of it, coloured by the gradient at the cell's corners.</summary>
    private static RenderVertex Corner(in UIVertex tl, in UIVertex tr, in UIVertex bl, in UIVertex br, float fx, float fy,
        float u, float v, Color baseColor, in VertexGradient gradient, in Matrix4x4 m)
    {
        Vector3 top = Vector3.Lerp(tl.Position, tr.Position, fx);
        Vector3 bottom = Vector3.Lerp(bl.Position, br.Position, fx);
        Vector3 local = Vector3.Lerp(top, bottom, fy);
        // The gradient's corners are the character cell's corners; the glyph box inside it takes the colours there.
        Color c = baseColor * gradient.At(Math.Clamp(fx, 0, 1), Math.Clamp(fy, 0, 1));
        return new RenderVertex(Vector3.Transform(local, m), new Vector2(u, v), c);
    }

    /// <summary>Lays the text out again if it changed, and picks the glyph images (again when an atlas grew).</summary>
    internal void Layout()
    {
        Font font = ResolvedFont();
        if (_dirty)
        {
            _dirty = false;
            var settings = new TextGenerationSettings
            {
                Font = font,
                FontSize = _fontSize,
                Color = Color.White,
                RichText = true,
                Alignment = _alignment,
                HorizontalOverflow = HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
                LineSpacing = 1f,
                GenerationExtents = Vector2.Zero,
                Pivot = new Vector2(0.5f, 0.5f),
            };
            _generator.Populate(_text, settings);
            _atlasGeneration = -1;
        }
        if (_atlasGeneration == FontAtlas.Generation)
        {
            return;
        }
        IReadOnlyList<GlyphQuad> glyphs = _generator.Glyphs;
        _glyphCount = glyphs.Count;
        if (_glyphs.Length < _glyphCount)
        {
            _glyphs = new AtlasGlyph[_glyphCount];
        }
        for (int q = 0; q < _glyphCount; q++)
        {
            GlyphQuad g = glyphs[q];
            // Every glyph at the map's resolution, scaled by its own size: a <size> tag keeps one atlas.
            _glyphs[q] = g.IsPlaceholder ? default : FontAtlas.Get(g.Fallback ?? font, _pixelsPerEm).GetGlyph(g.Codepoint);
        }
        _atlasGeneration = FontAtlas.Generation;
    }

    private Font ResolvedFont() => _font ?? (_fontFamily.Length > 0 ? FontLibrary.GetFont(_fontFamily) : FontLibrary.Default);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
