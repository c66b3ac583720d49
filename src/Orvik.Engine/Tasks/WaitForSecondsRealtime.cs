namespace Orvik.Engine;

/// <summary>Resumes the task once this many real (unscaled) seconds have passed. Safe to reuse.</summary>
public sealed class WaitForSecondsRealtime : FrameWait
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
