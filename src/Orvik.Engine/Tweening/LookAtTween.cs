using System.Numerics;

namespace Orvik.Engine.Tweening;

/// <summary>Turns a transform to face a point, optionally about one axis only (a unit turning on the ground about Y).</summary>
public sealed class LookAtTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _towards;
    private readonly AxisConstraint _axis;
    private readonly Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;

    public LookAtTween(Transform transform, Vector3 towards, float duration, AxisConstraint axis = AxisConstraint.None, Vector3? up = null)
        : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _towards = towards;
        _axis = axis;
        _up = up ?? Mathf.Up;
        SetTarget(transform);
    }

    /// <summary>The point the transform turns to face.</summary>
    public Vector3 Towards => _towards;

    public AxisConstraint AxisConstraint => _axis;

    protected override void Begin()
    {
        _start = _transform.Rotation;
        _end = TargetRotation(_transform.Position, _start, _towards, _axis, _up);
    }

    protected override void Apply(float eased, int loop) => _transform.Rotation = Quaternion.Slerp(_start, _end, eased);

    /// <summary>
    /// The rotation that faces <paramref name="towards"/> from <paramref name="from"/>. With an axis constraint only the
    /// angle about that axis changes: the direction is projected onto the plane the axis is normal to.
    /// </summary>
    public static Quaternion TargetRotation(Vector3 from, Quaternion current, Vector3 towards, AxisConstraint axis, Vector3 up)
    {
        var dir = towards - from;
        if (axis == AxisConstraint.None)
        {
            return dir.LengthSquared() < 1e-12f ? current : Mathf.LookRotation(dir, up);
        }
        // Work in the rotation's own frame: the constrained axis stays as the current rotation has it.
        var local = Vector3.Transform(dir, Quaternion.Inverse(current));
        float angle;
        Vector3 about;
        switch (axis)
        {
            case AxisConstraint.Y:
                angle = MathF.Atan2(local.X, local.Z);
                about = Vector3.UnitY;
                break;
            case AxisConstraint.X:
                angle = MathF.Atan2(-local.Y, local.Z);
                about = Vector3.UnitX;
                break;
            default:
                angle = MathF.Atan2(local.Y, local.X);
                about = Vector3.UnitZ;
                break;
        }
        if (local.LengthSquared() < 1e-12f)
        {
            return current;
        }
        return Quaternion.Normalize(current * Quaternion.CreateFromAxisAngle(about, angle));
    }
}
