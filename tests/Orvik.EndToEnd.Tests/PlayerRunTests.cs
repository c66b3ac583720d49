/*
 * Runs PlayerRun inside the test process with a scene whose one component counts its updates and
 * quit calls. That component is created inside the run, so the tests read it through static fields
 * on Counter. Run clears the two counts but leaves QuitAtFrame alone, so a test whose scene gets
 * built sets it first. Because this state is shared, two runs must not overlap.
 */
using Orvik.Engine;
using Orvik.Player;

namespace Orvik.EndToEnd.Tests;

/// <summary>The player's frame loop in this process, with scenes that count what happens to them.</summary>
[Collection(EngineCollection.Name)]
public class PlayerRunTests
{
    private sealed class Counter : Behaviour
    {
        public static int Updates;
        public static int Quits;
        /// <summary>
        /// Minus one means no early quit: Updates is at least 1 whenever the two are compared.
        /// </summary>
        public static int QuitAtFrame = -1;
        public static FirstSceneContext? Context;

        protected override void Update()
        {
            // Counting comes before the comparison, so frames are numbered from 1: with
            // QuitAtFrame at 5, the fifth update asks for exit code 3 and Updates is expected to
            // stay at 5.
            Updates++;
            if (Updates == QuitAtFrame)
                Context!.Quit(3);
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    private sealed class CountingScene(bool fail = false) : IFirstScene
    {
        public string Name => "counting";

        public string Description => "counts its frames";

        public int DefaultRank => 0;

        public void Build(FirstSceneContext context)
        {
            // Throwing here, before any object exists, stands for a scene that cannot load; the
            // run must turn it into an exit code and a message naming the scene.
            if (fail)
                throw new InvalidOperationException("no such asset");
            Counter.Context = context;
            new SceneObject("Counter").AddComponent<Counter>();
        }
    }

    private static (int ExitCode, string Error) Run(PlayerOptions options, bool fail = false)
    {
        Counter.Updates = Counter.Quits = 0;
        var error = new StringWriter();
        // The with expression works on a copy, so both switches are forced on whatever the caller
        // passed.
        var code = PlayerRun.Run(options with { Headless = true, Fast = true }, new CountingScene(fail), error);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData(120)]
    [InlineData(1)]
    [InlineData(0)]
    public void FramesEndThroughTheQuitSequence(int frames)
    {
        Counter.QuitAtFrame = -1;

        var (code, error) = Run(new PlayerOptions { Frames = frames });

        Assert.True(code == 0, error);
        Assert.Equal(frames, Counter.Updates);
        // Even the run of zero frames, which has no update, must call the quit hook exactly once.
        Assert.Equal(1, Counter.Quits);
    }

    [Fact]
    public void SceneThatQuitsWithACodeEndsTheRunWithIt()
    {
        Counter.QuitAtFrame = 5;

        var (code, _) = Run(new PlayerOptions { Frames = 100 });

        Assert.Equal(3, code);
        Assert.Equal(5, Counter.Updates);
        Assert.Equal(1, Counter.Quits);
    }

    [Fact]
    public void SceneThatFailsToBuildFailsTheRunAndSaysWhy()
    {
        var (code, error) = Run(new PlayerOptions { Frames = 10 }, fail: true);

        Assert.Equal(PlayerRun.FailureExitCode, code);
        Assert.Contains("'counting'", error);
        Assert.Contains("no such asset", error);
    }

    [Fact]
    public void DefaultSceneIsTheHighestRankedAndNamesAreFoundInAnyCase()
    {
        var best = FirstScenes.All.MaxBy(s => s.DefaultRank)!;
        Assert.Same(best, FirstScenes.Select(null));
        Assert.Equal("colour-quads", FirstScenes.Select("Colour-Quads").Name);
        Assert.Throws<ArgumentException>(() => FirstScenes.Select("nope"));
    }
}
