using System.Globalization;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Animation;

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

    private Animator? _anim;

    /// <summary>The last stretch applied along local X.</summary>
    public float Scale => _scale;

    public BulletHitPos GetBulletHitPos() => _bulletHitPos;

    protected override void Awake() => _anim = GetComponent<Animator>();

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

    /// <summary>Plays the state named by the segment's number from its start; an effect without an animator just draws.</summary>
    private void PlaySegment(int seg)
    {
        if (Component.Exists(_anim))
        {
            _anim!.Play(Animator.StringToHash(seg.ToString(CultureInfo.InvariantCulture)), 0, 0f);
        }
    }
}
