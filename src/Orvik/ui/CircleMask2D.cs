using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// A rectangular clipping mask whose touch area is the ellipse inscribed in its rect: graphics under it can be hit
/// only inside that ellipse (avatars drawn round). Assumes the rect is not rotated on screen.
/// </summary>
public sealed class CircleMask2D : RectMask
{
    private Vector3[] _worldCorners = new Vector3[4];

    protected override void Awake()
    {
        base.Awake();
        _worldCorners = new Vector3[4];
    }

    public override bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return true;
        UIGeometry.ScreenPointToWorldPoint(UIRect, sp, eventCamera, out var p);
        UIRect.GetWorldCorners(_worldCorners);
        return InsideEllipse(new Vector2(p.X, p.Y), new Vector2(_worldCorners[0].X, _worldCorners[0].Y), new Vector2(_worldCorners[2].X, _worldCorners[2].Y));
    }

    /// <summary>Whether <paramref name="p"/> lies in the ellipse inscribed in the box from <paramref name="a"/> (bottom-left) to <paramref name="c"/> (top-right), rim included.</summary>
    public static bool InsideEllipse(Vector2 p, Vector2 a, Vector2 c)
    {
        var size = c - a;
        if (size.X == 0 || size.Y == 0)
            return false;
        var v = p - (a + c) * 0.5f;
        var d = size.X / size.Y * v.Y;
        return v.X * v.X + d * d <= size.X * size.X * 0.25f;
    }
}
