/*
 * Checks the named timing samples that Lua scripts and engine stages record through the static
 * ProfilerHelper. BeginSample and EndSample nest, EndFrame returns the totals by name and starts a
 * new frame, and the Development flag decides whether this happens at all. State is static, so it
 * is reset before and after each test, and tests that need Development set it themselves.
 */
using Orvik.Engine;
using Orvik.Tests.Host;

namespace Orvik.Tests.Diagnostics;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class ProfilerHelperTests : IDisposable
{
    private readonly HostBed _bed = new();

    public ProfilerHelperTests()
    {
        ProfilerHelper.ResetForTests();
        _bed.WithBuiltins(bootstrap: "").Boot();
    }

    public void Dispose()
    {
        ProfilerHelper.ResetForTests();
        _bed.Dispose();
    }

    [Fact]
    public void ReleaseBuild_OnlyRemembersNames_TheLastOneWinning()
    {
        // Three begins against one end would leave a depth of 2 if they were counted. The nameless
        // third begin does not overwrite the remembered "second".
        _bed.Lua("""
            local P = Orvik.ProfilerHelper
            P.BeginSample(7, "first")
            P.BeginSample(7, "second")
            P.BeginSample(7)
            P.EndSample()
            P.StartProfileLua()
            P.StopProfileLua()
            """);

        Assert.Equal("second", ProfilerHelper.StrCache[7]);
        Assert.Equal(0, ProfilerHelper.SampleDepth);
        Assert.Empty(ProfilerHelper.EndFrame());
        Assert.Null(_bed.Lua("return debug.gethook()"));
    }

    [Fact]
    public void DevelopmentBuild_SumsNestedSamplesByNameForTheFrame()
    {
        ProfilerHelper.Development = true;
        // The depth runs 1, 2, 1, 2, 3, 2, 1, 0; the fourth end in a row finds nothing open and is
        // ignored, and the last begin leaves 1. Id 2 reuses its remembered name, while 99 has none
        // and is listed under its number.
        _bed.Lua("""
            local P = Orvik.ProfilerHelper
            P.BeginSample(1, "outer")
            P.BeginSample(2, "inner")
            P.EndSample()
            P.BeginSample(2)
            P.BeginSample(99)
            P.EndSample()
            P.EndSample()
            P.EndSample()
            P.EndSample()
            P.BeginSample(1)
            """);

        Assert.Equal(1, ProfilerHelper.SampleDepth);
        var frame = ProfilerHelper.EndFrame();
        // Names come in the order they were first begun, although "outer" closes last. Its second
        // begin is still open and so is not counted yet.
        Assert.Equal(["outer", "inner", "99"], frame.Select(s => s.Name));
        Assert.Equal([1, 2, 1], frame.Select(s => s.Calls));
        Assert.True(frame[0].Milliseconds >= frame[1].Milliseconds);
        Assert.Same(frame, ProfilerHelper.LastFrame);

        // The sample left open closes in the next frame and counts there.
        _bed.Lua("Orvik.ProfilerHelper.EndSample()");
        Assert.Equal(["outer"], ProfilerHelper.EndFrame().Select(s => s.Name));
        Assert.Equal(0, ProfilerHelper.SampleDepth);
    }

    [Fact]
    public void DevelopmentBuild_FrameStagesLuaUpdateAndScriptSamplesShareTheFrame()
    {
        // The shared bed has an empty bootstrap, so it is replaced by one that defines update.
        // When the class disposes it again, deleting the missing folder raises an IOException
        // subtype that HostBed catches.
        _bed.Dispose();
        var bed = new HostBed();
        try
        {
            bed.WithBuiltins(bootstrap: """
                function update()
                    Orvik.ProfilerHelper.BeginSample(9, "script work")
                    Orvik.ProfilerHelper.EndSample()
                end
                Orvik.LuaAdapter.InitLuaEventBridage()
                """).Boot();
            ProfilerHelper.Development = true;
            bed.Engine!.Sampler = ProfilerHelper.FrameSampler;
            // Throws away samples recorded so far, so that the list below holds a single step.
            ProfilerHelper.EndFrame();

            bed.Step();
            var names = ProfilerHelper.EndFrame().Select(s => s.Name).ToList();

            Assert.Equal(["Fixed steps", "Update", "Lua update", "script work", "Frame tasks", "Tweens", "LateUpdate", "UI rebuild", "Render model"], names);
            Assert.Equal(0, ProfilerHelper.SampleDepth);
        }
        finally
        {
            bed.Dispose();
        }
    }

    [Fact]
    public void DevelopmentBuild_LuaProfilingLogsCallsByFunction()
    {
        ProfilerHelper.Development = true;
        _bed.Lua("""
            function work() end
            Orvik.ProfilerHelper.StartProfileLua()
            for i = 1, 5 do work() end
            Orvik.ProfilerHelper.StopProfileLua()
            """);

        var report = Assert.Single(_bed.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("Lua calls by function:", StringComparison.Ordinal));
        // The function was called 5 times and is named by its chunk and the line it is defined on,
        // the first of the chunk.
        Assert.Contains("\n5  [string \"chunk\"]:1", report.Message, StringComparison.Ordinal);
        Assert.Null(_bed.Lua("return debug.gethook()"));
    }
}
