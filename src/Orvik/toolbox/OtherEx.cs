using System.Numerics;
using Orvik.Engine;

namespace Orvik;

public static class OtherEx
{
    /// <summary>Where <paramref name="ray"/> first meets the box: true and the point, or false and (0, 0, 0).</summary>
    public static bool IntersectRayReturnPt(this Bounds bounds, Ray ray, out Vector3 pt)
    {
        pt = Vector3.Zero;
        if (!bounds.IntersectRay(ray, out float distance))
        {
            return false;
        }
        pt = ray.GetPoint(distance);
        return true;
    }
}
