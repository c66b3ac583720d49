using System.Diagnostics;

namespace Orvik.Player;

/// <summary>
/// Holds headless frames to real time: frame n ends no earlier than n frame lengths after the start. A run that
/// falls behind (a slow frame, a debugger stop) does not race to catch up; it goes on from where it is.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _frame;
    private TimeSpan _next;

    public FramePacer(TimeSpan frame)
    {
        _frame = frame;
        _next = frame;
    }

    public void WaitForNextFrame()
    {
        var now = _clock.Elapsed;
        if (now < _next)
        {
            var wait = _next - now;
            if (wait > TimeSpan.FromMilliseconds(2))
                Thread.Sleep(wait - TimeSpan.FromMilliseconds(1));
            while (_clock.Elapsed < _next)
                Thread.SpinWait(50);
            _next += _frame;
        }
        else
        {
            _next = now + _frame;
        }
    }
}
