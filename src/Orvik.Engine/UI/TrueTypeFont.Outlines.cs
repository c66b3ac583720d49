namespace Orvik.Engine.UI;

public sealed partial class TrueTypeFont
{
    private readonly GlyphOutlines? _outlines;

    /// <summary>True when the face carries outlines this reader can draw (TrueType or CFF).</summary>
    public bool HasOutlines => _outlines is not null;

    /// <summary>Adds the outline of a glyph to the path; throws <see cref="FontException"/> when its data is damaged.</summary>
    internal void BuildOutline(int glyph, GlyphPath path) => _outlines?.Build(glyph, path);

    private GlyphOutlines? ReadOutlines((int Offset, int Length) head)
    {
        var glyf = FindTable("glyf");
        if (glyf.Offset >= 0)
        {
            int format = S16(head.Offset + 50);
            if (format is not (0 or 1))
            {
                throw Fail($"the 'head' table names the unknown 'loca' format {format}");
            }

            var loca = RequireTable("loca");
            return GlyfOutlines.Read(_data.AsSpan(loca.Offset, loca.Length), _data.AsMemory(glyf.Offset, glyf.Length),
                _numGlyphs, format == 1, Fail);
        }

        var cff = FindTable("CFF ");
        return cff.Offset >= 0 ? CffOutlines.Read(_data.AsMemory(cff.Offset, cff.Length), _numGlyphs, Fail) : null;
    }
}
