using System.Numerics;

namespace Orvik.Engine;

/// <summary>The result of a 2D query: the collider found (none when nothing was hit) and the point.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public float Distance { get; }

    /// <summary>The hit collider's object, or none.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    public bool Hit => Collider is not null;
}
