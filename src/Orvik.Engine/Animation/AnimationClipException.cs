namespace Orvik.Engine.Animation;

/// <summary>A clip file that cannot be read; the message names the clip and the place.</summary>
public sealed class AnimationClipException(string message) : Exception(message);
