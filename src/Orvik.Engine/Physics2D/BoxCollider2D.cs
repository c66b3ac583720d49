/*
 * Tests points and rays against a rectangle centred on the origin, in the local space into which
 * Collider2D has already moved them, offset removed.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>A rectangle of <see cref="Size"/> local units centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [field: SerializeField]
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) =>
        MathF.Abs(p.X) <= Size.X * 0.5f && MathF.Abs(p.Y) <= Size.Y * 0.5f;

    protected override bool EntryLocal(Vector2 o, Vector2 d, out float t)
    {
        Vector2 half = Size * 0.5f;
        // Starting at 0 makes a ray from inside enter at 0, and a box wholly behind fail with a
        // negative exit.
        float enter = 0f, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            // A ray parallel to this pair of sides never crosses them, and dividing by da would
            // break down.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (MathF.Abs(oa) > h)
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            // With h 1, oa -3 and da 1 the crossings are 2 and 4.
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }
        t = enter;
        return enter <= exit;
    }
}
