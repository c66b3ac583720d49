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

    /// <summary>Containment in the shape's own space (origin at <see cref="Offset"/>).</summary>
    protected abstract bool ContainsLocal(Vector2 p);
}
