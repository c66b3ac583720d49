using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Conversions between screen points and UI rects. Without a camera, world space is screen space (overlay
/// canvases); with one, the screen point's view ray meets the rect's plane.
/// </summary>
public static class UIGeometry
{
    /// <summary>Projects a screen point onto the rect's plane, in world space; false when the ray misses it.</summary>
    public static bool ScreenPointToWorldPoint(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var plane = new Plane(Vector3.Transform(-Vector3.UnitZ, rect.Rotation), rect.Position);
        if (plane.Raycast(ray, out float enter))
        {
            world = ray.GetPoint(enter);
            return true;
        }

        world = Vector3.Zero;
        return false;
    }

    /// <summary>Projects a screen point onto the rect's plane, in the rect's local space.</summary>
    public static bool ScreenPointToLocalPoint(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        // Intersect in the rect's own space, where its plane is z = 0.
        if (Matrix4x4.Invert(rect.LocalToWorldMatrix, out var toLocal))
        {
            var origin = Vector3.Transform(ray.Origin, toLocal);
            var direction = Vector3.TransformNormal(ray.Direction, toLocal);
            if (MathF.Abs(direction.Z) > 1e-12f)
            {
                float t = -origin.Z / direction.Z;
                if (t >= 0)
                {
                    local = new Vector2(origin.X + direction.X * t, origin.Y + direction.Y * t);
                    return true;
                }
            }
        }

        local = Vector2.Zero;
        return false;
    }

    /// <summary>A world point on screen, in pixels from the bottom-left.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static readonly Vector3[] s_cornersA = new Vector3[4];
    private static readonly Vector3[] s_cornersB = new Vector3[4];

    /// <summary>Whether the world-space bounds of two rects overlap or touch (main thread: shares buffers).</summary>
    public static bool Overlaps(UIRect a, UIRect b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        a.GetWorldCorners(s_cornersA);
        b.GetWorldCorners(s_cornersB);
        var (minA, maxA) = Extent(s_cornersA);
        var (minB, maxB) = Extent(s_cornersB);
        return minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y;
    }

    private static (Vector2 Min, Vector2 Max) Extent(Vector3[] corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }
}
