/*
 * Checks two engine features on a HostBed: the global time scale, built from two factors that a
 * lock can override, and a component that trails a target. The scale is process-wide static state,
 * so it is reset in the constructor and again in Dispose, and the class joins the shared xUnit
 * collection so that it does not run in parallel with the other classes there. Frames advance only
 * through HostBed.Step, which lets the second test tell whether Lua or the follower moved first.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Tests.Host;
using Orvik.Tests.Net;

namespace Orvik.Tests.Scene;

/// <summary>The two time-scale factors and the lock; following a target after the Lua update of the frame.</summary>
[Collection(ProcessWideState.Name)]
public sealed class TimeScaleAndFollowTests : IDisposable
{
    private readonly HostBed _host = new();

    public TimeScaleAndFollowTests() => TimeScale.ResetForTests();

    public void Dispose()
    {
        TimeScale.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void FactorsMultiplyAndTheLockHoldsUntilOneUnlock()
    {
        _host.NewEngine();
        // The rows build on each other, so their order matters. The factors give 2, then 2 * 0.5 =
        // 1, 2 * 0 = 0 and 2 * 1 = 2. Factor 3 set under the lock does not show until the unlock,
        // when it gives 3 * 1 = 3.
        var steps = new (Action Do, float Expected)[]
        {
            (() => TimeScale.TimeScale1(2), 2),
            (() => TimeScale.TimeScale2(0.5f), 1),
            (() => TimeScale.TimeScale2(0), 0),
            (() => TimeScale.TimeScale2(1), 2),
            (() => TimeScale.LockTimeScale(0), 0),
            (() => TimeScale.TimeScale1(3), 0),
            (() => TimeScale.UnlockTimeScale(), 3),
            (() => TimeScale.LockTimeScale(0.2f), 0.2f),
            (() => TimeScale.LockTimeScale(0.2f), 0.2f),
            (() => TimeScale.UnlockTimeScale(), 3),
        };
        foreach (var (act, expected) in steps)
        {
            act();
            Assert.Equal(expected, Time.TimeScale, 5);
        }
        // Two locks were followed by one unlock, so locks are not counted. The empty log must be
        // checked here, before the steps below add entries on purpose.
        Assert.False(TimeScale.Locked);
        Assert.Empty(_host.LogSink.Entries);

        // A second unlock and a negative product are logged; the scale the engine has stays.
        TimeScale.UnlockTimeScale();
        TimeScale.TimeScale2(-1);
        Assert.Equal(3f, Time.TimeScale);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "Failed to unlock the time scale: it is not locked.");
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to set the time scale to -3"));
    }

    [Fact]
    public void TheFollowerMovesAfterTheLuaUpdateInTheSameFrameAndStaysWhenTheTargetGoes()
    {
        _host.WithBuiltins("""
            function update(dt)
                if target then target:TranslateX(1) end
            end
            Orvik.LuaAdapter.InitLuaEventBridage()
            """).Boot();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1, 0, 0);
        var follower = new SceneObject("follower").AddComponent<FollowTarget>();
        // The vector is the follower's own position, not an offset: with the target at (1, 0, 0)
        // it leaves a kept distance of (0, 2, 0).
        follower.Follow(target, new Vector3(1, 2, 0));
        Assert.Equal(new Vector3(1, 2, 0), follower.Transform.Position);

        LuaAdapter.GetLuaEnv()!.Global.Set("target", target);
        _host.Step();
        Assert.Equal(new Vector3(2, 0, 0), target.Position);
        // Had the follower run before the Lua update, it would still be at (1, 2, 0) after this
        // step.
        Assert.Equal(new Vector3(2, 2, 0), follower.Transform.Position);

        follower.Enabled = false;
        _host.Step();
        Assert.Equal(new Vector3(2, 2, 0), follower.Transform.Position);
        // The target moved to x = 3 while the follower was off, so the next step takes the
        // follower from x = 2 straight to 4.
        follower.Enabled = true;
        _host.Step();
        Assert.Equal(new Vector3(4, 2, 0), follower.Transform.Position);

        // Lua must drop its reference first, or update would call TranslateX on a destroyed object
        // and log errors of its own.
        LuaAdapter.GetLuaEnv()!.Global.Set("target", null);
        EngineObject.DestroyImmediate(target.SceneObject);
        // Three frames without a target must still give a single log entry.
        _host.Step(3);
        Assert.Equal(new Vector3(4, 2, 0), follower.Transform.Position);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("Failed to follow from 'follower': the target was destroyed"));
        Assert.Empty(_host.Errors);
    }
}
