/*
 * Moves one bone's local pose from its current value toward a keyed value, alpha being the share
 * of the distance covered. Apply takes a key and fraction from Locate, interpolates the key arrays
 * and combines the result with the setup pose. Only local fields change, so world transforms stay
 * as they were until Skeleton.UpdateWorldTransform runs.
 */
namespace Orvik.Engine.Skeletal;

/// <summary>Rotation, translation or scale of one bone relative to its setup pose.</summary>
public sealed class BoneTimeline : Timeline
{
    private readonly float[] _x;
    private readonly float[] _y;

    internal BoneTimeline(BoneTimelineKind kind, int boneIndex, float[] times, bool[] stepped, float[] x, float[] y)
        : base(times, stepped)
    {
        Kind = kind;
        BoneIndex = boneIndex;
        _x = x;
        _y = y;
    }

    public BoneTimelineKind Kind { get; }
    public int BoneIndex { get; }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(time);
        float x = _x[key], y = _y[key];
        // The next key is read only for a positive fraction, so a fraction of zero is valid on the
        // last key.
        if (t > 0)
        {
            x += (_x[key + 1] - x) * t;
            y += (_y[key + 1] - y) * t;
        }
        Bone bone = skeleton.BonesArray[BoneIndex];
        BoneData setup = bone.Data;
        switch (Kind)
        {
            case BoneTimelineKind.Rotate:
                // From -170 toward 170 the difference 340 wraps to -20, so alpha 0.5 gives -180
                // rather than swinging through 0.
                bone.Rotation += WrapDegrees(setup.Rotation + x - bone.Rotation) * alpha;
                break;
            case BoneTimelineKind.Translate:
                bone.X += (setup.X + x - bone.X) * alpha;
                bone.Y += (setup.Y + y - bone.Y) * alpha;
                break;
            default:
                bone.ScaleX += (setup.ScaleX * x - bone.ScaleX) * alpha;
                bone.ScaleY += (setup.ScaleY * y - bone.ScaleY) * alpha;
                break;
        }
    }

    /// <summary>The same turn within (-180, 180], so that blends take the short way.</summary>
    internal static float WrapDegrees(float degrees)
    {
        degrees %= 360;
        if (degrees > 180)
        {
            degrees -= 360;
        }
        else if (degrees <= -180)
        {
            degrees += 360;
        }
        return degrees;
    }
}
