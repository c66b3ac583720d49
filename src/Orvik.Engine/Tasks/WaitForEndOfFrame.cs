namespace Orvik.Engine;

/// <summary>Resumes the task at the end of this frame, after the render model is built.</summary>
public sealed class WaitForEndOfFrame : FrameWait
{
}
