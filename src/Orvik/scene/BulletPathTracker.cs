using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// A bullet-path effect whose art is ten units long along local +X: <see cref="Setup"/> aims +X at the target
/// and stretches the effect along X so that the art reaches it.
/// </summary>
public sealed class BulletPathTracker : Behaviour
{
    /// <summary>The art's length along local +X at an x scale of 1.</summary>
    public const float ArtLength = 10f;

    private float _scale = 1f;

    /// <summary>Read and written by the scripts; the component does not use it.</summary>
    public bool keepYScale;

    [SerializeField]
    private BulletHitPos _bulletHitPos = BulletHitPos.Middle;

    /// <summary>The last stretch applied along local X.</summary>
    public float Scale => _scale;

    public BulletHitPos GetBulletHitPos() => _bulletHitPos;

    /// <summary>Aims at <paramref name="dstwpos"/> and stretches to it; <paramref name="seg"/> names the segment's state.</summary>
    public void Setup(Vector3 dstwpos, int seg)
    {
        PlaySegment(seg);
        Transform t = Transform;
        t.SetScaleX(1f);
        t.XLookAt(dstwpos);
        float length = t.InverseTransformPoint(dstwpos).Length();
        _scale = length / ArtLength;
        t.SetScaleX(_scale);
    }

    /// <summary>The segment's animation state is named by its number; the effect draws without one too.</summary>
    private void PlaySegment(int seg)
    {
        _ = seg;
    }
}
