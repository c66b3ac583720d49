/*
 * Pairs an origin with a direction that passes through SafeNormalize on every write, keeping it at
 * unit or zero length.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>A half-line; the direction is normalised on construction.</summary>
public struct Ray
{
    public Vector3 Origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = SafeNormalize(direction);
    }

    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = SafeNormalize(value);
    }

    /// <summary>
    /// With a unit direction, the parameter is a true distance.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        // A direction too short to normalise becomes zero rather than NaN.
        return len > 1e-12f ? v / len : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
