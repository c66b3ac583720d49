using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// A shape in the object's plane (local XY) that 2D point queries find. The shape follows the transform's
/// world position, rotation about Z and scale in X and Y.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in local units.</summary>
    [field: SerializeField]
    public Vector2 Offset { get; set; }

    /// <summary>True when the world point (its z ignored) lies inside or on the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 local = Vector3.Transform(new Vector3(point, Transform.Position.Z), toLocal);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>
    /// Where a world ray (direction of unit length, z ignored) first meets the shape: 0 when it starts inside.
    /// The ray is carried into local space whole, so the parameter stays the world distance.
    /// </summary>
    internal bool Raycast(Vector2 origin, Vector2 direction, out float distance)
    {
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        float z = Transform.Position.Z;
        Vector3 o = Vector3.Transform(new Vector3(origin, z), toLocal);
        Vector3 d = Vector3.TransformNormal(new Vector3(direction, 0), toLocal);
        return EntryLocal(new Vector2(o.X, o.Y) - Offset, new Vector2(d.X, d.Y), out distance);
    }

    /// <summary>Containment in the shape's own space (origin at <see cref="Offset"/>).</summary>
    protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>The smallest t ≥ 0 at which o + d·t lies in the shape, in the shape's own space.</summary>
    protected abstract bool EntryLocal(Vector2 o, Vector2 d, out float t);
}
