/*
 * Stores a corner and a signed size, and works out the sorted edges from them on each read. The
 * containment, overlap and intersection tests go through those edges, so a negative width or
 * height still covers an area. Position, equality and NormalizedToPoint use the stored fields as
 * they are.
 */
using System.Globalization;
using System.Numerics;

namespace Orvik.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    /// <summary>
    /// The edges are not sorted here: xMin above xMax gives a negative Width.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);
    /// <summary>
    /// With a negative Width the stored X is the right edge: X 5 and Width -2 give XMin 3 and XMax
    /// 5.
    /// </summary>
    public readonly float XMin => Math.Min(X, X + Width);
    public readonly float YMin => Math.Min(Y, Y + Height);
    public readonly float XMax => Math.Max(X, X + Width);
    public readonly float YMax => Math.Max(Y, Y + Height);

    /// <summary>True when the point is inside; the maximum edges are exclusive.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// Strict comparisons leave out rectangles that only share an edge: x 0..2 against 2..4 fails
    /// on 2 &lt; 2.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlapping part of two rectangles, or an empty rectangle when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        // Without the empty case, x 0..2 and 5..6 would give Width 2 - 5 = -3, which XMin and XMax
        // would read as a real span from 2 to 5.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Not clamped, so components outside 0..1 extrapolate past the rectangle.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect r, Vector2 normalized) =>
        new(r.X + r.Width * normalized.X, r.Y + r.Height * normalized.Y);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Rectangles covering the same area can differ: X 5, Width -2 is not equal to X 3, Width 2.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
