namespace Orvik.Engine;

/// <summary>Resumes the task in the first frame the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : FrameWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => !_condition();
}
