using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// A text graphic. It lays itself out through a <see cref="TextGenerator"/> in its rect, with optional rich
/// text (<c>&lt;color=…&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=…&gt;</c>).
/// </summary>
public partial class Text : MaskableGraphic
{
    [SerializeField]
    private string _text = string.Empty;
    [SerializeField]
    private Font? _font;
    [SerializeField]
    private string? _fontName;
    [SerializeField]
    private int _fontSize = 14;
    [SerializeField]
    private FontStyle _fontStyle;
    [SerializeField]
    private bool _supportRichText = true;
    [SerializeField]
    private TextAnchor _alignment;
    [SerializeField]
    private HorizontalWrapMode _horizontalOverflow;
    [SerializeField]
    private VerticalWrapMode _verticalOverflow;
    [SerializeField]
    private float _lineSpacing = 1;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private AtlasGlyph[]? _atlasGlyphs;
    private int _atlasGlyphsRebuild = -1;
    private float _atlasGlyphsScale;
    private Font? _atlasGlyphsFont;
    private int _atlasGlyphsGeneration;

    /// <summary>The string shown (the component's text).</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
            {
                return;
            }

            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the default font when none is set.</summary>
    public Font Font
    {
        get => _font ??= _fontName is null ? FontLibrary.Default : FontLibrary.GetFont(_fontName);
        set
        {
            if (ReferenceEquals(_font, value))
            {
                return;
            }

            _font = value;
            SetAllDirty();
        }
    }

    /// <summary>The font's family name; setting it looks the family up (the default font when missing).</summary>
    public string? FontName
    {
        get => _fontName ?? _font?.Name;
        set
        {
            _fontName = value;
            _font = null;
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public bool SupportRichText
    {
        get => _supportRichText;
        set => Set(ref _supportRichText, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>The generator of the drawn mesh: its lines, characters and vertices as last built.</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>A second generator for size queries, so they leave the drawn layout alone.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Width of the text on one line per line feed (nothing wraps).</summary>
    public float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(LayoutString(), GenerationSettings());

    /// <summary>Height of the text wrapped to the rect's width, nothing truncated.</summary>
    public float PreferredHeight => CachedTextGeneratorForLayout.GetPreferredHeight(LayoutString(), GenerationSettings());

    /// <summary>Settings the generator gets for this text in its rect.</summary>
    public TextGenerationSettings GenerationSettings()
    {
        var rect = UIRect.Rect;
        return new TextGenerationSettings
        {
            Font = Font,
            FontSize = _fontSize,
            Color = Color,
            RichText = _supportRichText,
            Alignment = _alignment,
            HorizontalOverflow = _horizontalOverflow,
            VerticalOverflow = _verticalOverflow,
            LineSpacing = _lineSpacing,
            FontStyle = _fontStyle,
            GenerationExtents = rect.Size,
            Pivot = UIRect.Pivot,
        };
    }

    /// <summary>The string handed to the generator (subclasses may transform the authored text).</summary>
    protected virtual string GetTextForLayout() => _text;

    /// <summary>Called with the generated vertices before they become the mesh; they may be changed in place.</summary>
    protected virtual void OnTextGenerated(TextGenerator generator, Span<UIVertex> vertices)
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var generator = CachedTextGenerator;
        generator.Populate(LayoutString(), GenerationSettings());
        var verts = generator.VertexSpan;
        if (verts.Length == 0)
        {
            return;
        }

        Span<UIVertex> copy = verts.Length <= 1024 ? stackalloc UIVertex[verts.Length] : new UIVertex[verts.Length];
        verts.CopyTo(copy);
        CorrectRichTextVertAlpha(copy);
        OnTextGenerated(generator, copy);
        vh.AddUIVertexQuads(copy);
    }

    /// <summary>
    /// Adds one quad per drawn glyph, taken from the font atlas of the size the text appears at on screen. The
    /// glyph image is placed inside its character cell by interpolating the cell's four (possibly modified)
    /// corners, so italics and mesh modifiers carry over.
    /// </summary>
    internal override void Emit(RenderView view, Rect? clip, bool pixels)
    {
        var vertices = Mesh.Vertices;
        var glyphs = CachedTextGenerator.Glyphs;
        int quads = Math.Min(vertices.Count / 4, glyphs.Count);
        if (quads == 0)
        {
            return;
        }

        var font = Font;
        var metrics = font.Metrics;
        float upem = metrics.UnitsPerEm;
        float cellEm = (metrics.Ascender - metrics.Descender) / upem;
        var m = Transform.LocalToWorldMatrix;
        float unitsToPixels = PixelsPerUnit(pixels);
        float ascentEm = metrics.Ascender / upem;
        var entries = ResolveGlyphs(font, glyphs, quads, unitsToPixels);
        FontAtlas? current = null;
        for (int q = 0; q < quads; q++)
        {
            var entry = entries[q];
            if (entry.IsEmpty)
            {
                continue; // placeholders, blanks and glyphs the font cannot draw
            }

            // Texts of one size share one atlas and so one item; a size change starts another.
            var atlas = entry.Atlas;
            if (atlas != current)
            {
                current = atlas;
                view.AddItem(atlas.Texture, Material, TintColor, clip, this);
            }

            var glyph = glyphs[q];
            if (glyph.Fallback is { } fallback)
            {
                // The cell was laid out with the fallback font's metrics.
                var fm = fallback.Metrics;
                EmitGlyph(view, vertices, q * 4, glyph, entry, fm.Ascender / (float)fm.UnitsPerEm,
                    (fm.Ascender - fm.Descender) / (float)fm.UnitsPerEm, m, pixels, atlas.Texture);
            }
            else
            {
                EmitGlyph(view, vertices, q * 4, glyph, entry, ascentEm, cellEm, m, pixels, atlas.Texture);
            }
        }
    }

    /// <summary>Atlas entries of the drawn glyphs, looked up again only after a rebuild or a change of scale.</summary>
    private AtlasGlyph[] ResolveGlyphs(Font font, IReadOnlyList<GlyphQuad> glyphs, int quads, float unitsToPixels)
    {
        if (_atlasGlyphs is not null && _atlasGlyphsRebuild == RebuildCount && _atlasGlyphsScale == unitsToPixels
            && _atlasGlyphs.Length == quads && ReferenceEquals(_atlasGlyphsFont, font) && _atlasGlyphsGeneration == FontAtlas.Generation)
        {
            return _atlasGlyphs;
        }

        var entries = _atlasGlyphs is { } old && old.Length == quads ? old : new AtlasGlyph[quads];
        for (int q = 0; q < quads; q++)
        {
            var glyph = glyphs[q];
            entries[q] = glyph.IsPlaceholder
                ? default
                : FontAtlas.Get(glyph.Fallback ?? font, (int)MathF.Round(glyph.Size * unitsToPixels)).GetGlyph(glyph.Codepoint);
        }

        _atlasGlyphs = entries;
        _atlasGlyphsRebuild = RebuildCount;
        _atlasGlyphsScale = unitsToPixels;
        _atlasGlyphsFont = font;
        _atlasGlyphsGeneration = FontAtlas.Generation;
        return entries;
    }

    private static void EmitGlyph(RenderView view, List<UIVertex> vertices, int first, in GlyphQuad glyph, in AtlasGlyph entry,
        float ascentEm, float cellEm, in Matrix4x4 m, bool pixels, Texture texture)
    {
        // Cell corners in the text mesh: top-left, top-right, bottom-right, bottom-left.
        var tl = vertices[first];
        var tr = vertices[first + 1];
        var br = vertices[first + 2];
        var bl = vertices[first + 3];
        float cellWidth = tr.Position.X - tl.Position.X;
        float cellHeight = glyph.Size * cellEm;
        if (MathF.Abs(cellWidth) <= 0.0001f || cellHeight <= 0)
        {
            return;
        }

        // The glyph box as fractions of the cell, from its top-left corner.
        float unitsPerPixel = glyph.Size / entry.PixelsPerEm;
        float fx0 = entry.BearingX * unitsPerPixel / cellWidth;
        float fx1 = fx0 + entry.Width * unitsPerPixel / cellWidth;
        float fy0 = (glyph.Size * ascentEm - entry.BearingY * unitsPerPixel) / cellHeight;
        float fy1 = fy0 + entry.Height * unitsPerPixel / cellHeight;
        float tw = texture.Width;
        float th = texture.Height;
        float u0 = entry.X / tw, v0 = entry.Y / th, u1 = (entry.X + entry.Width) / tw, v1 = (entry.Y + entry.Height) / th;
        var color = tl.Color;
        view.AddQuad(
            Corner(tl, tr, bl, br, fx0, fy1, u0, v0, color, m, pixels),
            Corner(tl, tr, bl, br, fx0, fy0, u0, v1, color, m, pixels),
            Corner(tl, tr, bl, br, fx1, fy0, u1, v1, color, m, pixels),
            Corner(tl, tr, bl, br, fx1, fy1, u1, v0, color, m, pixels));
        if ((glyph.Style & FontStyle.Bold) != 0)
        {
            // Synthetic bold: the same glyph again, a little to the right.
            float shift = MathF.Max(1, entry.PixelsPerEm / 24f) * unitsPerPixel / cellWidth;
            view.AddQuad(
                Corner(tl, tr, bl, br, fx0 + shift, fy1, u0, v0, color, m, pixels),
                Corner(tl, tr, bl, br, fx0 + shift, fy0, u0, v1, color, m, pixels),
                Corner(tl, tr, bl, br, fx1 + shift, fy0, u1, v1, color, m, pixels),
                Corner(tl, tr, bl, br, fx1 + shift, fy1, u1, v0, color, m, pixels));
        }
    }

    private static RenderVertex Corner(in UIVertex tl, in UIVertex tr, in UIVertex bl, in UIVertex br, float fx, float fy,
        float u, float v, Color32 color, in Matrix4x4 m, bool pixels)
    {
        var top = Vector3.Lerp(tl.Position, tr.Position, fx);
        var bottom = Vector3.Lerp(bl.Position, br.Position, fx);
        var local = Vector3.Lerp(top, bottom, fy);
        var vertex = new UIVertex(local, color, new Vector2(u, v));
        return ToRender(vertex, m, pixels);
    }

    private float PixelsPerUnit(bool pixels)
    {
        var scale = Transform.LossyScale.Y;
        if (pixels)
        {
            return MathF.Abs(scale);
        }

        var root = Canvas?.RootCanvas;
        if (root is null)
        {
            return 1;
        }

        float rootScale = root.Transform.LossyScale.Y;
        return rootScale == 0 ? 1 : MathF.Abs(scale / rootScale * root.ScaleFactor);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }
}
