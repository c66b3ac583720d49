/*
 * Stores an axis-aligned box as centre and half size and derives its corners on demand. Changes to
 * a corner and growth to include points go through SetMinMax, which rebuilds both fields. The
 * containment, overlap and closest-point queries work on the derived corners, and the ray test
 * clips the ray against each axis in turn.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>An axis-aligned box given by centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size, not the extents: size (2, 4, 6) is stored as (1, 2, 3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // The opposite corner stays put, so both the centre and the extents change.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>
    /// Does not sort its arguments, so min must not exceed max on any axis or the extents turn
    /// negative. For 2 and 6 the extent is 2 and the centre 4.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>
    /// Only ever grows the box. A default box already holds the origin, so begin with the first
    /// real point.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is the total growth per axis: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        // Faces count as inside.
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        // Boxes overlap when their ranges meet on all three axes; merely touching is enough.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Zero for a point inside, since the closest point is then the point itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>
    /// Slab test. <paramref name="distance"/> is the distance along the ray to where it enters the box; it is
    /// negative when the ray starts inside the box.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector3 min = Min, max = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i];
            // A ray parallel to this pair of faces never crosses them, so it misses unless its
            // origin lies between them; this also avoids dividing by zero.
            if (Math.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    distance = 0;
                    return false;
                }
                continue;
            }
            float t1 = (min[i] - o) / d, t2 = (max[i] - o) / d;
            // A negative direction component meets the max face first, so the two are swapped into
            // entry and exit order.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
        }
        // Latest entry after earliest exit is a miss, and a negative exit puts the box behind the
        // ray. For a box from -1 to 1, a ray from x = -5 along +X enters at 4 and leaves at 6;
        // from the centre it reports -1.
        if (tMin > tMax || tMax < 0)
        {
            distance = 0;
            return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
