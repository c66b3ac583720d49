namespace Orvik.Engine;

/// <summary>Base of the objects a frame task can yield to wait. Subclass it for a custom condition.</summary>
public abstract class FrameWait
{
    /// <summary>Checked once per frame while the task waits; the task resumes in the frame it turns false.</summary>
    public virtual bool KeepWaiting => false;
}
