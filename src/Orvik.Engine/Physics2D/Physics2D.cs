using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// Point and ray queries over the active, enabled 2D colliders of the current engine. Among several colliders
/// at a point the one created last wins (it is the one drawn on top when sprites keep creation order).
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but layer 2, the layer of objects that queries ignore.</summary>
    public const int DefaultRaycastLayers = -5;
    public const int AllLayers = -1;

    /// <summary>The collider at the world point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        List<Collider2D> list = GameEngine.RequireCurrent().Colliders2D;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Collider2D c = list[i];
            if (c.Live && (layerMask & (1 << c.SceneObject.Layer)) != 0 && c.OverlapPoint(point))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// The first collider along the ray. A zero direction (or zero distance) is a point query at the origin,
    /// the form used to find what lies under the pointer.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.LengthSquared() < 1e-12f || distance <= 0f)
        {
            Collider2D? c = OverlapPoint(origin, layerMask);
            return new RaycastHit2D(c, origin, 0f);
        }
        Vector2 d = Vector2.Normalize(direction);
        List<Collider2D> list = GameEngine.RequireCurrent().Colliders2D;
        Collider2D? best = null;
        float bestT = distance;
        // From the last created, so that of colliders met at the same distance the one on top wins.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Collider2D c = list[i];
            if (c.Live && (layerMask & (1 << c.SceneObject.Layer)) != 0 && c.Raycast(origin, d, out float t) && (best is null ? t <= bestT : t < bestT))
            {
                best = c;
                bestT = t;
            }
        }
        if (best is not null)
        {
            return new RaycastHit2D(best, origin + d * bestT, bestT);
        }
        return new RaycastHit2D(null, Vector2.Zero, 0f);
    }
}
