using System.Numerics;

namespace Orvik.Engine;

/// <summary>A circle of <see cref="Radius"/> local units around the offset (an ellipse under uneven scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    [field: SerializeField]
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}
