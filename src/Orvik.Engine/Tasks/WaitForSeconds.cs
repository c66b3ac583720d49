namespace Orvik.Engine;

/// <summary>Resumes the task once this many seconds of scaled game time have passed. Safe to reuse.</summary>
public sealed class WaitForSeconds : FrameWait
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
