namespace Orvik.Engine.Animation;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its target object.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationX,
    RotationY,
    RotationZ,
    /// <summary>The colour alpha of the target's graphic.</summary>
    Alpha,
}
