/*
 * Runs Lua snippets in a booted host to check tweens started from script: chained settings,
 * completion and waypoint callbacks, and the end of running tweens on a restart. Snippets share
 * one Lua state until that restart, so later ones read globals set by earlier ones.
 */
using Orvik.Engine;
using Orvik.Engine.Tweening;
using Orvik.Tests.Host;

namespace Orvik.Tests.Toolbox;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class TweensFromLuaTests : IDisposable
{
    private readonly HostBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ScriptsChainSettingsOnTweensOfTheirObjectsAndARestartEndsThem()
    {
        _bed.WithBuiltins("Orvik.LuaAdapter.InitLuaEventBridage()").Boot();
        _bed.Lua("""
            mover = Engine.SceneObject("Mover")
            done = 0
            reached = {}
            mover.Transform:TweenPosition(Engine.Vector3(4, 0, 0), 0.5):SetEase(0):SetDelay(0.1)
                :OnComplete(function() done = done + 1 end)
            local path = { Engine.Vector3(0, 1, 0), Engine.Vector3(0, 2, 0) }
            Engine.SceneObject("Walker").Transform:TweenPath(path, 0.2):OnWaypointChange(function(i) reached[#reached + 1] = i end)
            """);
        // The steps have to cover the 0.1 delay plus the 0.5 duration before done and the final
        // position are read.
        _bed.Step(60);
        Assert.Equal(1L, _bed.Lua("return done"));
        Assert.Equal(4.0, (double)_bed.Lua("return mover.Transform.Position.X")!, 3);
        Assert.Equal("0,1,2", _bed.Lua("return table.concat(reached, ',')"));

        // The length of 10 keeps this tween playing when the restart comes, and its callback holds
        // a Lua function that the restart must let go.
        _bed.Lua("mover.Transform:TweenScale(3, 10):OnUpdate(function() end)");
        _bed.Step();
        Assert.Equal(1, Tweens.PlayingCount);
        LuaAdapter.Restart();
        Assert.Equal(0, Tweens.PlayingCount);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("still held"));
    }
}
