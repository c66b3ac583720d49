using System.Numerics;

namespace Orvik.Engine;

/// <summary>A circle of <see cref="Radius"/> local units around the offset (an ellipse under uneven scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    [field: SerializeField]
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;

    protected override bool EntryLocal(Vector2 o, Vector2 d, out float t)
    {
        float r2 = Radius * Radius;
        t = 0;
        if (o.LengthSquared() <= r2)
        {
            return true;
        }
        // |o + d t|² = r²: a t² + 2 b t + c = 0.
        float a = d.LengthSquared(), b = Vector2.Dot(o, d), c = o.LengthSquared() - r2;
        float disc = b * b - a * c;
        if (a < 1e-20f || disc < 0 || b > 0)
        {
            return false;
        }
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0;
    }
}
