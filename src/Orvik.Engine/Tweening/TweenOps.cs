/*
 * Supplies the arithmetic a tween needs for its value type as three delegates, so one generic
 * tween can run numbers, vectors, colours and rotations.
 */
using System.Numerics;

namespace Orvik.Engine.Tweening;

/// <summary>Interpolation and the change between two values, for the value types tweens run on.</summary>
public readonly record struct TweenOps<T>(Func<T, T, float, T> Lerp, Func<T, T, T> Add, Func<T, T, T> Subtract);

internal static class TweenOps
{
    /// <summary>
    /// Lerp does not clamp t: from 0 to 10, an eased value of 1.1 gives 11.
    /// </summary>
    public static readonly TweenOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenOps<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenOps<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenOps<Vector4> Vector4 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenOps<Color> Color = new(
        (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A));
    /// <summary>
    /// Order matters: Add applies b after a, so Add(b, Subtract(a, b)) gives the rotation a again.
    /// Normalizing stops repeated adding from drifting off unit length.
    /// </summary>
    public static readonly TweenOps<Quaternion> Rotation = new(
        (a, b, t) => Quaternion.Slerp(a, b, t),
        (a, b) => Quaternion.Normalize(b * a),
        (a, b) => Quaternion.Normalize(a * Quaternion.Inverse(b)));
}
