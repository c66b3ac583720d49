namespace Orvik.Engine;

/// <summary>Resumes the task in the first frame the condition is false (checked once per frame).</summary>
public sealed class WaitWhile : FrameWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => _condition();
}
