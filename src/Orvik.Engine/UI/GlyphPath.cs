using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// A glyph outline scaled to pixels (y down) and flattened to line segments as it is built; bounded in size so that
/// a hostile outline cannot make drawing slow.
/// </summary>
internal sealed class GlyphPath(float scale, string fontName, int glyph)
{
    /// <summary>Most line segments one glyph may have; real glyphs need a few hundred.</summary>
    public const int MaxSegments = 1 << 16;

    private readonly List<(Vector2 A, Vector2 B)> _lines = [];
    private Vector2 _start;
    private Vector2 _current;
    private bool _open;

    public IReadOnlyList<(Vector2 A, Vector2 B)> Lines => _lines;

    public float MinX { get; private set; } = float.MaxValue;

    public float MinY { get; private set; } = float.MaxValue;

    public float MaxX { get; private set; } = float.MinValue;

    public float MaxY { get; private set; } = float.MinValue;

    public string FontName => fontName;

    public int Glyph => glyph;

    public void MoveTo(float x, float y)
    {
        Close();
        _start = _current = Point(x, y);
        _open = true;
    }

    public void LineTo(float x, float y)
    {
        Vector2 p = Point(x, y);
        Add(_current, p);
        _current = p;
    }

    public void QuadTo(float cx, float cy, float x, float y)
    {
        Vector2 a = _current, c = Point(cx, cy), b = Point(x, y);
        int n = Steps((a - 2 * c + b).Length() * 2);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            Vector2 p = i == n ? b : u * u * a + 2 * u * t * c + t * t * b;
            Add(_current, p);
            _current = p;
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        Vector2 a = _current, c1 = Point(c1x, c1y), c2 = Point(c2x, c2y), b = Point(x, y);
        int n = Steps(MathF.Max((a - 2 * c1 + c2).Length(), (c1 - 2 * c2 + b).Length()) * 3);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            Vector2 p = i == n ? b : u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * b;
            Add(_current, p);
            _current = p;
        }
    }

    /// <summary>Closes the open contour with a line back to its start.</summary>
    public void Close()
    {
        if (_open && _current != _start)
        {
            Add(_current, _start);
        }

        _current = _start;
        _open = false;
    }

    public FontException Damaged(string reason) => new($"draw glyph {glyph} of", fontName, reason);

    // Enough steps to keep a curve within about a quarter pixel of its chord, and never many.
    private static int Steps(float deviation) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation)), 1, 32);

    private Vector2 Point(float x, float y) => new(x * scale, -y * scale);

    private void Add(Vector2 a, Vector2 b)
    {
        if (_lines.Count >= MaxSegments)
        {
            throw Damaged($"its outline has more than {MaxSegments} segments");
        }

        _lines.Add((a, b));
        MinX = MathF.Min(MinX, MathF.Min(a.X, b.X));
        MaxX = MathF.Max(MaxX, MathF.Max(a.X, b.X));
        MinY = MathF.Min(MinY, MathF.Min(a.Y, b.Y));
        MaxY = MathF.Max(MaxY, MathF.Max(a.Y, b.Y));
    }
}
