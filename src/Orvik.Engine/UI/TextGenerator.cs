/*
 * Turns a string into positioned quads in three steps that share the instance's buffers. Prepare
 * resolves tags, style and font metrics into _items, one entry per UTF-16 char; BreakLines groups
 * those entries into the ranges of _layout; Populate then stacks and aligns the lines, and
 * EmitLine writes characters, vertices and glyphs. The preferred-size methods run only the first
 * two steps, so they overwrite the working buffers but leave the results of the last Populate
 * alone. The steps must run in that order, and since all calls use the same buffers, one instance
 * must not be used by two threads at once. The y axis points up, so lines further down have
 * smaller y values.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Lays text out in a rect and produces its lines, per-character positions and vertices: four per visible
/// character in text order (top-left, top-right, bottom-right, bottom-left). Rich-text tags, line feeds,
/// carriage returns, tabs and spaces emit none; an inline picture tag emits one placeholder character.
/// </summary>
public sealed class TextGenerator
{
    private const byte KindVisible = 0;
    private const byte KindSpace = 1;
    private const byte KindNewline = 2;
    /// <summary>
    /// Items that hold their index, so every source char still gets an entry, but add no width and
    /// no line height: tag text, carriage returns and low surrogates.
    /// </summary>
    private const byte KindNone = 3;

    /// <summary>
    /// Sideways shift per unit of height from the baseline. An ascent of 10 moves the top edge 2 to
    /// the right; a descent of -3 moves the bottom edge 0.6 to the left.
    /// </summary>
    private const float ItalicShear = 0.2f;

    private readonly List<UIVertex> _verts = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<UICharInfo> _chars = new();
    private readonly List<GlyphQuad> _glyphs = new();
    private readonly List<RichTextTag> _tags = new();
    private readonly List<int>[] _openTags = [new(), new(), new(), new()];
    private readonly List<LayoutLine> _layout = new();
    /// <summary>
    /// Colours in effect before each open colour tag; the closing tag pops its way back to them.
    /// _sizeStack does the same for sizes.
    /// </summary>
    private readonly Stack<Color32> _colorStack = new();
    private readonly Stack<float> _sizeStack = new();
    /// <summary>
    /// Grows but never shrinks, so entries beyond the current text's length are stale leftovers and
    /// must not be read.
    /// </summary>
    private Item[] _items = new Item[64];

    /// <summary>Generated vertices, four per visible character.</summary>
    public IReadOnlyList<UIVertex> Verts => _verts;

    /// <summary>
    /// A direct view of the list's storage: fetch it again after each Populate, which clears and
    /// refills the list.
    /// </summary>
    internal ReadOnlySpan<UIVertex> VertexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_verts);

    /// <summary>Generated lines, top to bottom.</summary>
    public IReadOnlyList<UILineInfo> Lines => _lines;

    /// <summary>One entry per source character, plus one for the position after the last.</summary>
    public IReadOnlyList<UICharInfo> Characters => _chars;

    /// <summary>What each quad shows, in quad order.</summary>
    public IReadOnlyList<GlyphQuad> Glyphs => _glyphs;

    public int VertexCount => _verts.Count;

    /// <summary>
    /// Lines dropped by truncation are not counted.
    /// </summary>
    public int LineCount => _lines.Count;

    public int CharacterCount => _chars.Count;

    /// <summary>Number of visible characters that were generated.</summary>
    public int CharacterCountVisible => _glyphs.Count;

    /// <summary>Box around the generated text in the rect's pivot space.</summary>
    public Rect RectExtents { get; private set; }

    /// <summary>True for codepoints that may break a line on either side (CJK scripts and punctuation).</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7FF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Lays out and generates; never throws for any text.</summary>
    public void Populate(string? text, in TextGenerationSettings settings)
    {
        text ??= string.Empty;
        _verts.Clear();
        _chars.Clear();
        _glyphs.Clear();
        _lines.Clear();
        var font = settings.Font ?? FontLibrary.Default;
        var extents = settings.GenerationExtents;
        int n = Prepare(text, settings, font);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        BreakLines(n, wrap, extents.X, settings.FontSize, font);

        float spacing = settings.LineSpacing;
        int kept = _layout.Count;
        float top = 0;
        float blockHeight = 0;
        // Stacks the lines from 0 downwards. Spacing scales the step between line tops, not the
        // last line's own height: two lines of height 20 at spacing 1.5 get tops 0 and -30, and
        // the block is 50 high.
        for (int l = 0; l < _layout.Count; l++)
        {
            var line = _layout[l];
            float bottom = -top + line.Height;
            // The first line whose bottom passes the rect ends the loop, so later lines are
            // dropped too even if they are shorter. The tolerance absorbs float rounding when the
            // text fits exactly. kept may become 0.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && bottom > extents.Y + 0.001f)
            {
                kept = l;
                break;
            }

            line.Top = top;
            // LayoutLine is a struct, so the changed copy has to be written back for the second
            // loop to see Top.
            _layout[l] = line;
            blockHeight = bottom;
            top -= line.Height * spacing;
        }

        // The rect is placed so that the pivot lies at the origin: a width of 200 with pivot 0.25
        // runs from -50 to 150.
        float left = -settings.Pivot.X * extents.X;
        float right = left + extents.X;
        float rectBottom = -settings.Pivot.Y * extents.Y;
        float rectTop = rectBottom + extents.Y;
        // Relies on TextAnchor being numbered row by row, three columns each: value 5 gives row 1
        // (middle) and column 2 (right).
        int row = (int)settings.Alignment / 3;
        int column = (int)settings.Alignment % 3;
        // The y of the block's top edge. In a rect from 0 to 100 with a block 40 high this is 100,
        // 70 or 40 for top, middle and bottom.
        float yOffset = row switch
        {
            0 => rectTop,
            1 => (rectTop + rectBottom) * 0.5f + blockHeight * 0.5f,
            _ => rectBottom + blockHeight,
        };

        float minX = float.MaxValue;
        float maxX = float.MinValue;
        int lastLine = kept - 1;
        for (int l = 0; l < _layout.Count; l++)
        {
            var line = _layout[l];
            if (l >= kept)
            {
                // Truncated characters still get entries, so indexes into Characters keep matching
                // the source text. They have no width, carry line -1 and sit at the right edge of
                // the kept lines, or at the rect's left edge when none was kept.
                AddHiddenChars(line.Start, line.End, minX == float.MaxValue ? left : maxX, yOffset, -1);
                continue;
            }

            float lineTop = yOffset + line.Top;
            // line.Width leaves out trailing spaces, so centred and right-aligned lines are placed
            // by their visible end and the spaces hang past it.
            float x = column switch
            {
                0 => left,
                1 => (left + right) * 0.5f - line.Width * 0.5f,
                _ => right - line.Width,
            };
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + line.Width);
            _lines.Add(new UILineInfo(line.Start, line.Height, lineTop));
            float baseline = lineTop - line.Ascent;
            EmitLine(line, l, x, lineTop, baseline);
        }

        float endX = _chars.Count > 0 ? _chars[^1].CursorPos.X + _chars[^1].CharWidth : left;
        float endY = lastLine >= 0 ? yOffset + _layout[lastLine].Top : yOffset;
        // The line index is clamped to 0 for the case where truncation kept no line and lastLine
        // is -1.
        _chars.Add(new UICharInfo(new Vector2(endX, endY), 0, Math.Max(0, lastLine)));
        RectExtents = kept == 0 || minX == float.MaxValue
            ? new Rect(left, yOffset, 0, 0)
            : new Rect(minX, yOffset - blockHeight, maxX - minX, blockHeight);
    }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float GetPreferredWidth(string? text, in TextGenerationSettings settings)
    {
        var font = settings.Font ?? FontLibrary.Default;
        int n = Prepare(text ?? string.Empty, settings, font);
        // Without wrapping the width argument is not used; only line feeds split the text.
        BreakLines(n, false, 0, settings.FontSize, font);
        float width = 0;
        foreach (var line in _layout)
        {
            width = MathF.Max(width, line.Width);
        }

        return width;
    }

    /// <summary>Height of all lines when wrapped to the extents' width (nothing truncated).</summary>
    public float GetPreferredHeight(string? text, in TextGenerationSettings settings)
    {
        var font = settings.Font ?? FontLibrary.Default;
        int n = Prepare(text ?? string.Empty, settings, font);
        BreakLines(n, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, settings.GenerationExtents.X, settings.FontSize, font);
        float top = 0;
        float height = 0;
        // Stacks lines by the same rule as the first loop of Populate, so the result equals its
        // block height when nothing is truncated.
        foreach (var line in _layout)
        {
            height = -top + line.Height;
            top -= line.Height * settings.LineSpacing;
        }

        return height;
    }

    /// <summary>
    /// Walks the text once, carrying the current colour, size and style, and fills _items from 0 to
    /// n inclusive. Returns the text length n.
    /// </summary>
    private int Prepare(string text, in TextGenerationSettings settings, Font font)
    {
        int n = text.Length;
        // One slot more than the text, for the end item written last. The old contents need no
        // copying because each slot up to n is written anew.
        if (_items.Length < n + 1)
        {
            _items = new Item[Math.Max(n + 1, _items.Length * 2)];
        }

        var metrics = font.Metrics;
        float upem = metrics.UnitsPerEm;
        if (settings.RichText)
        {
            RichTextTag.Scan(text, _tags, _openTags);
        }
        else
        {
            // The loop below reads _tags in either mode, so tags from an earlier rich text must go
            // or they would be applied to this one.
            _tags.Clear();
        }

        _colorStack.Clear();
        _sizeStack.Clear();
        var baseColor = UIColors.ToColor32(settings.Color);
        var color = baseColor;
        float size = settings.FontSize;
        // Counters rather than flags, so nested tags and the base style add up: with a bold base
        // style, a bold tag goes from 1 to 2 and back to 1, and the text after it stays bold.
        int bold = (settings.FontStyle & FontStyle.Bold) != 0 ? 1 : 0;
        int italic = (settings.FontStyle & FontStyle.Italic) != 0 ? 1 : 0;
        int tagIndex = 0;
        // Index of the visible item the next glyph may be kerned against, or -1 where kerning must
        // not reach across, such as after a space, a line feed, a tag or a glyph from another
        // font.
        int previous = -1;
        for (int i = 0; i < n; i++)
        {
            // Passes over tags that were not accepted, whose text is then laid out like any other
            // characters, and tags that start inside a stretch already consumed.
            while (tagIndex < _tags.Count && (!_tags[tagIndex].Accepted || _tags[tagIndex].Start < i))
            {
                tagIndex++;
            }

            ref var item = ref _items[i];
            if (tagIndex < _tags.Count && _tags[tagIndex].Start == i)
            {
                var tag = _tags[tagIndex++];
                // Applied before the tag's items are filled, so they carry the size that holds
                // after the tag. AddLine uses that size for a line with nothing but tags on it.
                ApplyTag(tag, ref color, ref size, ref bold, ref italic, baseColor, settings.FontSize);
                int end = tag.End;
                for (int k = i; k < end; k++)
                {
                    _items[k] = new Item { Kind = KindNone, Size = size };
                }

                if (tag.Kind == RichTextTag.KindQuad)
                {
                    // The picture replaces the tag's first item while the rest stay KindNone.
                    // Without a size of its own it takes the current one: size 20 and width 1.5
                    // advance the pen by 30. It stands on the baseline, with no descent.
                    float quadSize = tag.Size > 0 ? tag.Size : size;
                    _items[i] = new Item
                    {
                        Kind = KindVisible, Codepoint = GlyphQuad.Placeholder, Advance = quadSize * tag.Width,
                        Size = quadSize, Color = color, Style = StyleOf(bold, italic),
                        Ascent = quadSize, Descent = 0, LineHeight = LineHeightOf(metrics, quadSize, upem),
                    };
                }

                // The loop's own increment then moves to the first char after the tag.
                i = end - 1;
                previous = -1;
                continue;
            }

            char c = text[i];
            // Converts font design units to layout units: at size 20 with 1000 units per em, an
            // advance of 500 becomes 10.
            float scale = size / upem;
            item = new Item
            {
                Size = size, Color = color, Style = StyleOf(bold, italic),
                Ascent = metrics.Ascender * scale, Descent = metrics.Descender * scale,
                LineHeight = (metrics.Ascender - metrics.Descender + metrics.LineGap) * scale,
            };
            switch (c)
            {
                case '\n':
                    // The item keeps its ascent and line height, so a blank line is as tall as the
                    // size in effect at its line feed.
                    item.Kind = KindNewline;
                    previous = -1;
                    continue;
                case '\r':
                    item.Kind = KindNone;
                    continue;
                case ' ':
                    item.Kind = KindSpace;
                    item.Advance = metrics.GetAdvance(' ') * scale;
                    previous = -1;
                    continue;
                case '\t':
                    item.Kind = KindSpace;
                    // A tab is a fixed four spaces wide, wherever on the line it stands.
                    item.Advance = metrics.GetAdvance(' ') * scale * 4;
                    previous = -1;
                    continue;
            }

            int cp = c;
            // A surrogate pair is one glyph, held by the high half; the low half becomes an empty
            // item. An unpaired surrogate goes on with its own code as codepoint.
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                _items[i + 1] = new Item { Kind = KindNone, Size = size };
            }

            item.Kind = KindVisible;
            item.Codepoint = cp;
            // ASCII characters always stay with the chosen font, as do characters for which no
            // fallback is found; both then use that font's advance, even without a glyph.
            if (cp > 0x7F && !metrics.HasGlyph(cp) && FontLibrary.FallbackFor(cp) is { } fallback)
            {
                // A character the font lacks comes from a font that has it, laid out with that font's metrics.
                var fm = fallback.Metrics;
                float fs = size / fm.UnitsPerEm;
                item.Fallback = fallback;
                item.Advance = fm.GetAdvance(cp) * fs;
                item.Ascent = fm.Ascender * fs;
                item.Descent = fm.Descender * fs;
                item.LineHeight = (fm.Ascender - fm.Descender + fm.LineGap) * fs;
                previous = -1;
                if (cp > 0xFFFF)
                {
                    i++;
                }

                continue;
            }

            item.Advance = metrics.GetAdvance(cp) * scale;
            if (previous >= 0)
            {
                // Kerning changes the advance of the glyph before, so a pair value of -50 units at
                // scale 0.02 narrows it from 10 to 9. One scale serves both glyphs because the
                // size changes only at a tag, which resets previous.
                _items[previous].Advance += metrics.GetKerning(_items[previous].Codepoint, cp) * scale;
            }

            previous = i;
            if (cp > 0xFFFF)
            {
                // Steps over the low surrogate, whose item is already written.
                i++;
            }
        }

        // Gives an empty last line, or an empty text, a size to take its height from.
        _items[n] = new Item { Kind = KindNone, Size = size };
        return n;
    }

    /// <summary>
    /// Opening a colour or size saves the current value and closing restores it, falling back to
    /// the base value when nothing was saved. A picture tag matches no case and leaves the state as
    /// it is.
    /// </summary>
    private void ApplyTag(in RichTextTag tag, ref Color32 color, ref float size, ref int bold, ref int italic, Color32 baseColor, float baseSize)
    {
        switch (tag.Kind)
        {
            case RichTextTag.KindBold:
                bold += tag.IsClose ? -1 : 1;
                break;
            case RichTextTag.KindItalic:
                italic += tag.IsClose ? -1 : 1;
                break;
            case RichTextTag.KindColor when tag.IsClose:
                color = _colorStack.Count > 0 ? _colorStack.Pop() : baseColor;
                break;
            case RichTextTag.KindColor:
                _colorStack.Push(color);
                color = tag.Color;
                break;
            case RichTextTag.KindSize when tag.IsClose:
                size = _sizeStack.Count > 0 ? _sizeStack.Pop() : baseSize;
                break;
            case RichTextTag.KindSize:
                _sizeStack.Push(size);
                size = tag.Size;
                break;
        }
    }

    private static FontStyle StyleOf(int bold, int italic) =>
        (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);

    private static float LineHeightOf(IFontMetrics metrics, float size, float upem) =>
        (metrics.Ascender - metrics.Descender + metrics.LineGap) * size / upem;

    /// <summary>
    /// Greedy line breaking over the first n items. The lines are half-open ranges that follow each
    /// other without gaps, so together they cover each item exactly once, and there is at least one
    /// line even for empty text.
    /// </summary>
    private void BreakLines(int n, bool wrap, float width, float baseSize, Font font)
    {
        _layout.Clear();
        int lineStart = 0;
        float x = 0;
        // Index just after the latest space on the current line, or -1 when it has none.
        int lastBreak = -1;
        bool hasVisible = false;
        bool previousCjk = false;
        for (int i = 0; i < n; i++)
        {
            ref var item = ref _items[i];
            switch (item.Kind)
            {
                case KindNewline:
                    AddLine(lineStart, i + 1, baseSize, font);
                    lineStart = i + 1;
                    x = 0;
                    lastBreak = -1;
                    hasVisible = false;
                    previousCjk = false;
                    continue;
                case KindNone:
                    continue;
                case KindSpace:
                    // Spaces never cause a wrap themselves; they may run past the width, and the
                    // next visible item decides.
                    x += item.Advance;
                    lastBreak = i + 1;
                    previousCjk = false;
                    continue;
            }

            bool cjk = IsCjk(item.Codepoint);
            // hasVisible keeps a glyph wider than the rect on the line instead of breaking before
            // it again and again, so a very narrow rect still gets at least one visible character
            // per line.
            if (wrap && hasVisible && x + item.Advance > width + 0.001f)
            {
                // Next to a CJK character the line breaks right here; otherwise after the last
                // space, or inside the word if there is none. With advances of 10 and width 50,
                // "aaa bbb" overflows at the second b (index 5) and breaks at index 4.
                int breakAt = cjk || previousCjk ? i : lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, breakAt, baseSize, font);
                lineStart = breakAt;
                x = 0;
                lastBreak = -1;
                hasVisible = false;
                // The part of the word already passed moves to the new line, so its width and
                // break state are measured again. In the example above that is one b, and x
                // restarts at 10. Item i itself is added after this block.
                for (int k = breakAt; k < i; k++)
                {
                    x += _items[k].Advance;
                    if (_items[k].Kind == KindSpace)
                    {
                        lastBreak = k + 1;
                    }
                    else if (_items[k].Kind == KindVisible)
                    {
                        hasVisible = true;
                    }
                }
            }

            x += item.Advance;
            hasVisible = true;
            previousCjk = cjk;
        }

        // Runs even when the range is empty, so a text ending in a line feed gets an empty last
        // line.
        AddLine(lineStart, n, baseSize, font);
    }

    /// <summary>
    /// Measures the items from start up to but not including end, and appends the line. Ascent and
    /// height are separate maxima, so a line with mixed sizes fits its tallest item.
    /// </summary>
    private void AddLine(int start, int end, float baseSize, Font font)
    {
        var line = new LayoutLine { Start = start, End = end };
        float width = 0;
        float trailing = 0;
        for (int i = start; i < end; i++)
        {
            ref var item = ref _items[i];
            if (item.Kind == KindVisible || item.Kind == KindSpace || item.Kind == KindNewline)
            {
                line.Ascent = MathF.Max(line.Ascent, item.Ascent);
                line.Height = MathF.Max(line.Height, item.LineHeight);
            }

            if (item.Kind == KindVisible)
            {
                // Spaces are held back until something visible follows. With letters of 10 and
                // spaces of 5, "a  b" measures 30 but "a  " only 10.
                width += trailing + item.Advance;
                trailing = 0;
            }
            else if (item.Kind == KindSpace)
            {
                trailing += item.Advance;
            }
        }

        // Nothing on the line gave a height: it is empty or has only tags and carriage returns.
        // The height then comes from the chosen font at the first item's size, or for an empty
        // line at the size of the item at start, which at the text's end is the extra item Prepare
        // adds.
        if (line.Height == 0)
        {
            var m = font.Metrics;
            float size = end > start ? _items[start].Size : _items[Math.Min(start, _items.Length - 1)].Size;
            size = size > 0 ? size : baseSize;
            line.Ascent = m.Ascender * size / m.UnitsPerEm;
            line.Height = LineHeightOf(m, size, m.UnitsPerEm);
        }

        // Leading spaces count towards the width; trailing ones do not.
        line.Width = width;
        _layout.Add(line);
    }

    /// <summary>
    /// Moves the pen across the line. Each item adds a character entry, and a visible one also adds
    /// four vertices and one glyph, so quad q owns vertices 4q to 4q + 3; callers matching the two
    /// lists depend on this.
    /// </summary>
    private void EmitLine(in LayoutLine line, int lineIndex, float x, float lineTop, float baseline)
    {
        float pen = x;
        for (int i = line.Start; i < line.End; i++)
        {
            ref var item = ref _items[i];
            float advance = item.Kind is KindVisible or KindSpace ? item.Advance : 0;
            _chars.Add(new UICharInfo(new Vector2(pen, lineTop), advance, lineIndex));
            if (item.Kind == KindVisible)
            {
                // Glyphs of different sizes or fonts share the line's baseline, each with its own
                // ascent and descent. The quad spans the advance and the font's full height, not
                // the glyph's inked area.
                float yTop = baseline + item.Ascent;
                float yBottom = baseline + item.Descent;
                float shearTop = 0;
                float shearBottom = 0;
                if ((item.Style & FontStyle.Italic) != 0)
                {
                    shearTop = item.Ascent * ItalicShear;
                    shearBottom = item.Descent * ItalicShear;
                }

                float x1 = pen + item.Advance;
                // Texture coordinates are just the quad's corners from 0 to 1, the same for each
                // glyph; the matching GlyphQuad tells what to draw there.
                _verts.Add(new UIVertex(new Vector3(pen + shearTop, yTop, 0), item.Color, new Vector2(0, 1)));
                _verts.Add(new UIVertex(new Vector3(x1 + shearTop, yTop, 0), item.Color, new Vector2(1, 1)));
                _verts.Add(new UIVertex(new Vector3(x1 + shearBottom, yBottom, 0), item.Color, new Vector2(1, 0)));
                _verts.Add(new UIVertex(new Vector3(pen + shearBottom, yBottom, 0), item.Color, new Vector2(0, 0)));
                _glyphs.Add(new GlyphQuad(item.Codepoint, item.Size, item.Style, item.Fallback));
            }

            pen += advance;
        }
    }

    private void AddHiddenChars(int start, int end, float x, float y, int line)
    {
        for (int i = start; i < end; i++)
        {
            _chars.Add(new UICharInfo(new Vector2(x, y), 0, line));
        }
    }

    /// <summary>
    /// Layout data of one UTF-16 char. Lengths are already scaled to layout units.
    /// </summary>
    private struct Item
    {
        public byte Kind;
        public int Codepoint;
        public float Advance;
        public float Size;
        public Color32 Color;
        public FontStyle Style;
        public float Ascent;
        /// <summary>
        /// Measured upwards from the baseline like Ascent, so a part below the baseline is
        /// negative.
        /// </summary>
        public float Descent;
        public float LineHeight;
        /// <summary>
        /// Null when the glyph comes from the font chosen in the settings.
        /// </summary>
        public Font? Fallback;
    }

    private struct LayoutLine
    {
        public int Start;
        /// <summary>
        /// Exclusive; the line feed or the space a line breaks after still belongs to that line.
        /// </summary>
        public int End;
        public float Width;
        public float Height;
        public float Ascent;
        /// <summary>
        /// Offset from the block's top, set only by Populate and only for lines it keeps.
        /// </summary>
        public float Top;
    }
}
