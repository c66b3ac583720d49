namespace Orvik.Engine.Animation;

/// <summary>A curve's value at one time (seconds into the clip).</summary>
public readonly record struct Keyframe(float Time, float Value);
