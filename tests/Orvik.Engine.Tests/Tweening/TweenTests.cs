/*
 * Checks the timing, looping, sequencing and ending of tweens. Some tests advance the engine in
 * frames of 0.1 s, which covers delays, the time scale and errors during updates; others call Goto
 * to place a tween at an exact time without any frame. Tweens are started through static calls and
 * counted by Tweens.PlayingCount, so the engine made for each test, and disposed after it, keeps
 * the counts separate.
 */
using System.Numerics;
using Orvik.Engine.Tweening;

namespace Orvik.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Seconds per step, chosen so that ten frames make up a one-second tween.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private void Step(int frames = 1) => _test.Step(frames, Frame);

    [Fact]
    public void AValueTweenStartsNextFrameAfterItsDelayAndReportsStartUpdatesAndCompletionOnce()
    {
        var so = new SceneObject("Mover");
        var log = new List<string>();
        var tween = so.Transform.TweenPosition(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetDelay(0.2f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("done"));
        Assert.Same(so.Transform, tween.Target);

        Step();
        Assert.Empty(log);
        // The delay ends on the second frame: the tween starts there, at its start value.
        Step();
        Assert.Equal(0, so.Transform.Position.X);
        Assert.Equal(["start"], log);
        // Three frames after the start are 0.3 s of a 1 s linear move to 10, hence x = 3.
        Step(3);
        Assert.Equal(3, so.Transform.Position.X, 3);
        // More frames than the remaining seven, which shows that the tween stops at its end value
        // and reports "done" only once.
        Step(10);
        Assert.Equal(10, so.Transform.Position.X, 3);
        Assert.Equal(["start", "done"], log);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    /// <summary>
    /// Both loops run between 0 and 10 for Restart; Yoyo plays the second one backwards and
    /// finishes at 0; Incremental starts the second at 10 and finishes at 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f })]
    public void LoopsRestartRunBackOrCarryOn(LoopType type, float[] expected)
    {
        float value = 0;
        var tween = Tweens.To(() => value, v => value = v, 10, 1).SetEase(Ease.Linear).SetLoops(2, type);
        var seen = new List<float>();
        // Half-way through loop 1, its end, half-way through loop 2, the end.
        foreach (var at in new[] { 0.5f, 0.9999f, 1.5f, 2f })
        {
            tween.Goto(at);
            // Rounding turns the 9.999 read at 0.9999 into 10. That time stays just short of 1,
            // which could also count as the start of loop 2, where Restart would show 0.
            seen.Add(MathF.Round(value, 2));
        }
        Assert.Equal(expected, seen);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void SequencesPlaceTweensAndCallbacksOnOneTimeLine()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<string>();
        // Append places a tween at the end, and Join beside the one before it: a runs from 0 to 1
        // and b from 0 to 2. The interval begins when the longer of them ends, so the callback
        // falls at 2.5 and c runs from 2.5 to 3.5.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 1).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1, 2).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("after interval"))
            .Append(Tweens.To(() => c, v => c = v, 1, 1).SetEase(Ease.Linear));
        Assert.Equal(3.5f, seq.Duration);
        // Tweens placed in a sequence no longer count as playing on their own.
        Assert.Equal(1, Tweens.PlayingCount);

        seq.Goto(0.5f);
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        // Inside the interval: a and b are finished, c has not begun and the callback is still
        // ahead.
        seq.Goto(2.25f);
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        Assert.Empty(calls);
        // Jumps over 2.5, so a callback that is passed must run even when no position lands
        // exactly on it.
        seq.Goto(3f);
        Assert.Equal(["after interval"], calls);
        Assert.Equal(0.5f, c, 3);
        // Beyond the end of 3.5: the sequence stops at its end and does not run the callback
        // again.
        seq.Goto(4f);
        Assert.Equal(1f, c);
        Assert.Equal(["after interval"], calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void KillingByTargetCountsAndMayCompleteFirst()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.TweenPosition(new Vector3(5, 0, 0), 1);
        a.TweenScale(2, 1);
        b.TweenPosition(new Vector3(5, 0, 0), 1);
        Step();

        // Counts both tweens of this target and moves them to their end values before removing
        // them.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(new Vector3(5, 0, 0), a.Position);
        Assert.Equal(new Vector3(2), a.LocalScale);
        // Without complete the object stays where the single step left it, short of 5.
        Assert.Equal(1, Tweens.Kill(b));
        Assert.True(b.Position.X < 5);
        Assert.Equal(0, Tweens.Kill(b));
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void IndependentTweensRunWhileTheTimeScaleIsZero()
    {
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time, so five frames of 0.1 s still
        // bring it to 0.5.
        Tweens.To(() => real, v => real = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        _test.Engine.Time.TimeScale = 0;
        Step(5);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void PathsReportEachWaypointInOrderAndMoveAtConstantSpeed()
    {
        var t = new SceneObject("Walker").Transform;
        var reached = new List<int>();
        var path = t.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 3, 0), new Vector3(5, 3, 0)], 8).OnWaypointChange(reached.Add);
        // Lengths 1, 3, 4: after 4 of 8 seconds the walker is 4 units along, at (1, 3).
        path.Goto(4);
        Assert.Equal(new Vector3(1, 3, 0), t.Position);
        // The starting point counts as waypoint 0, so the given points are 1 to 3. One jump
        // reports all those passed, in order.
        Assert.Equal([0, 1, 2], reached);
        // Two more seconds at one unit per second lead 2 units into the last leg, from x = 1 to x
        // = 3.
        path.Goto(6);
        Assert.Equal(new Vector3(3, 3, 0), t.Position);
        path.Goto(8);
        Assert.Equal([0, 1, 2, 3], reached);
        // No ease was set, so paths must default to Linear; another default would break the
        // constant speed.
        Assert.Equal(Ease.Linear, path.Ease);
    }

    [Fact]
    public void ALookAtConstrainedToYTurnsOnlyAboutY()
    {
        var t = new SceneObject("Unit").Transform;
        // Seen from the origin, x 5 and z 5 make a 45 degree turn about Y. The height of 7 would
        // also tilt the unit if the constraint did not drop it.
        var look = t.TweenLookAt(new Vector3(5, 7, 5), 0.1f, AxisConstraint.Y);
        look.Goto(0.1f);
        var e = t.EulerAngles;
        Assert.Equal(45, e.Y, 2);
        Assert.Equal(0, e.X, 2);
        Assert.Equal(0, e.Z, 2);
    }

    [Fact]
    public void ADestroyedTargetOrAThrowingCallbackKillsOnlyThatTween()
    {
        var gone = new SceneObject("Gone").Transform;
        var kept = new SceneObject("Kept").Transform;
        gone.TweenPosition(Vector3.One, 1);
        kept.TweenPosition(Vector3.One, 1).SetEase(Ease.Linear);
        float x = 0;
        Tweens.To(() => x, v => x = v, 1, 1).OnUpdate(() => throw new InvalidOperationException("boom"));
        // Destroyed before the first frame, so the tween must notice the missing target by itself
        // during the update.
        EngineObject.DestroyImmediate(gone.SceneObject);
        Step(3);

        Assert.Equal(0.3f, kept.Position.X, 3);
        Assert.Single(_test.LogSink.Entries, e => e.Message.Contains("'Gone'") && e.Message.Contains("destroyed"));
        // One error after three frames shows that the tween was removed at the first throw;
        // otherwise the callback would fail again in each frame.
        Assert.Single(_test.LogSink.Errors, e => e.Message.Contains("OnUpdate") && e.Message.Contains("boom"));
        // Only the tween on "Kept" is left, and it is still running at 0.3 of its way.
        Assert.Equal(1, Tweens.PlayingCount);
    }
}
