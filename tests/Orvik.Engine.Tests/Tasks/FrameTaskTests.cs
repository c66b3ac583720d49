/*
 * Pins down in which frame, and at which point of it, frame tasks resume. The routines append
 * their name and Time.FrameCount to a shared log, the tests advance the engine with Step, and the
 * log is then compared as a whole, so order matters as much as content. Tasks mostly run on one
 * host behaviour, whose own entries mark Update and LateUpdate when a test asks for them. The
 * engine, host and log are new for each test, because xUnit creates an instance per test.
 */
using System.Collections;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Tasks;

public sealed class FrameTaskTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists when the host
    /// object is made.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly List<string> _log = [];
    private readonly Host _host;

    public FrameTaskTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose() => _t.Dispose();

    internal sealed class Host : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it, which keeps "update" and "late" out of logs that don't
        /// look at frame order.
        /// </summary>
        public List<string>? Log;
        protected override void Update() => Log?.Add("update");
        protected override void LateUpdate() => Log?.Add("late");
    }

    /// <summary>
    /// Yields count times and then logs once more, so it ends count frames after its start: with 2,
    /// started in frame 1, it logs in frames 1, 2 and 3.
    /// </summary>
    private IEnumerator Steps(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{name}{i} f{Time.FrameCount}");
            yield return null;
        }
        _log.Add($"{name} done f{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsAtOnce_YieldNullResumesNextFrameBetweenUpdateAndLateUpdate()
    {
        _t.Step();
        _host.Log = _log;
        FrameTask task = _host.StartTask(Steps("a", 2));
        // Checked before another Step, so the first part of the routine must have run inside
        // StartTask.
        Assert.Equal(["a0 f1"], _log);
        _log.Clear();
        _t.Step();
        Assert.Equal(["update", "a1 f2", "late"], _log);
        _log.Clear();
        _t.Step();
        Assert.Equal(["update", "a done f3", "late"], _log);
        Assert.True(task.IsDone);
    }

    internal sealed class StartsInUpdate : Behaviour
    {
        public Func<IEnumerator>? Routine;
        protected override void Update()
        {
            if (Routine is { } r)
            {
                // Cleared first, so that later updates don't start the routine again.
                Routine = null;
                StartTask(r());
            }
        }
    }

    [Fact]
    public void TaskStartedInUpdate_YieldNullResumesNextFrame()
    {
        _t.Step();
        var starter = new SceneObject("starter").AddComponent<StartsInUpdate>();
        _t.Step();
        starter.Routine = () => Steps("u", 1);
        _t.Step();
        // A single entry: the task must not resume in the same frame in which Update started it.
        Assert.Equal(["u0 f3"], _log);
        _t.Step();
        Assert.Equal(["u0 f3", "u done f4"], _log);
    }

    private IEnumerator Waits(FrameWait wait, string name)
    {
        yield return wait;
        _log.Add($"{name} f{Time.FrameCount}");
    }

    /// <summary>
    /// Steps of 0.1 s at half speed add 0.05 s of scaled time, so 0.5 s takes 10 frames, against 5
    /// in real time. Both tasks start in frame 0.
    /// </summary>
    [Fact]
    public void WaitForSecondsUsesScaledTime_RealtimeDoesNot()
    {
        _t.Engine.Time.TimeScale = 0.5f;
        _host.StartTask(Waits(new WaitForSeconds(0.5f), "scaled"));
        _host.StartTask(Waits(new WaitForSecondsRealtime(0.5f), "real"));
        for (int i = 0; i < 12; i++)
        {
            _t.Step(dt: 0.1f);
        }
        Assert.Equal(["real f5", "scaled f10"], _log);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        bool ready = false;
        _host.StartTask(Waits(new WaitUntil(() => ready), "until"));
        _t.Step(3);
        Assert.Empty(_log);
        ready = true;
        _t.Step();
        Assert.Equal(["until f4"], _log);
    }

    /// <summary>
    /// Yields first a bare IEnumerator, which runs as part of this task, and then a FrameTask,
    /// which runs on its own.
    /// </summary>
    private IEnumerator Outer()
    {
        _log.Add("outer start");
        yield return Inner();
        _log.Add($"outer after inner f{Time.FrameCount}");
        FrameTask other = _host.StartTask(Steps("t", 2));
        yield return other;
        _log.Add($"outer after task f{Time.FrameCount}");
    }

    private IEnumerator Inner()
    {
        _log.Add($"inner f{Time.FrameCount}");
        yield return null;
        _log.Add($"inner end f{Time.FrameCount}");
    }

    /// <summary>
    /// The nested routine ends in frame 2 and the outer one carries on in that same frame. The
    /// awaited task ends in frame 4, but its waiter resumes in frame 5, hence four steps after the
    /// first.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunToTheirEndAndTasksCanWaitForTasks()
    {
        _t.Step();
        _host.StartTask(Outer());
        _t.Step(4);
        Assert.Equal(
        [
            "outer start", "inner f1", "inner end f2", "outer after inner f2", "t0 f2",
            "t1 f3", "t done f4", "outer after task f5",
        ], _log);
    }

    private IEnumerator EndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // Equal numbers mean that this frame's render model, not the previous one, was ready.
        _log.Add($"eof f{Time.FrameCount} model f{_t.Engine.RenderModel.Frame}");
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterTheRenderModelIsBuilt()
    {
        _t.Step();
        _host.Log = _log;
        _host.StartTask(EndOfFrame());
        _t.Step();
        Assert.Equal(["update", "late", "eof f2 model f2"], _log);
    }

    private IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void AnExceptionEndsOnlyThatTaskAndIsLogged()
    {
        FrameTask bad = _host.StartTask(Failing());
        FrameTask good = _host.StartTask(Steps("g", 3));
        // "bad" throws in frame 1; the loop goes on to frame 4, so the exception must not leave
        // Step, and "g" still ends in frame 3.
        _t.Step(4);
        Assert.True(bad.IsDone);
        Assert.IsType<InvalidOperationException>(bad.Error);
        Assert.Contains("g done f3", _log);
        LogEntry error = Assert.Single(_t.LogSink.Errors);
        Assert.Contains("step failed", error.Message);
        Assert.True(good.IsDone);
    }

    [Fact]
    public void TasksStopWhenStoppedOrWhenTheObjectIsDeactivatedOrDestroyed()
    {
        FrameTask a = _host.StartTask(Steps("a", 100));
        FrameTask b = _host.StartTask(Steps("b", 100));
        _host.StopTask(a);
        Assert.True(a.IsDone);
        _t.Step();
        // "a0" is in the log, since the first step ran at the start; only the resumption must be
        // missing.
        Assert.DoesNotContain(_log, l => l.StartsWith("a1", StringComparison.Ordinal));

        // Disabling the behaviour alone does not stop its tasks; deactivating the object does.
        _host.Enabled = false;
        _t.Step();
        Assert.False(b.IsDone);
        _host.Enabled = true;
        _host.SceneObject.SetActive(false);
        // No Step in between: deactivating ends the task at once.
        Assert.True(b.IsDone);
        Assert.Throws<InvalidOperationException>(() => _host.StartTask(Steps("c", 1)));

        _host.SceneObject.SetActive(true);
        FrameTask c = _host.StartTask(Steps("c", 100));
        SceneObject.DestroyImmediate(_host.SceneObject);
        Assert.True(c.IsDone);
        // Taken after the destruction, so any task that still ran would make the log longer.
        int count = _log.Count;
        _t.Step(2);
        Assert.Equal(count, _log.Count);
    }

    [Fact]
    public void EngineTasksBelongToNoBehaviour()
    {
        FrameTask t = _t.Engine.StartTask(Steps("e", 1));
        _t.Step();
        Assert.True(t.IsDone);
        Assert.Null(t.Owner);
    }

    private IEnumerator AwaitTask(Task task)
    {
        yield return task;
        _log.Add($"task f{Time.FrameCount} main={_t.Engine.IsMainThread}");
    }

    [Fact]
    public void YieldingATaskResumesOnTheMainThreadAfterItCompleted()
    {
        var source = new TaskCompletionSource();
        _host.StartTask(AwaitTask(source.Task));
        _t.Step(2);
        Assert.Empty(_log);
        // SetResult can run continuations on the thread that calls it, so a task resumed directly
        // would log main=False.
        var worker = new Thread(source.SetResult);
        worker.Start();
        // Waits until the result is set, so that frame 3 is certain to see the task completed.
        worker.Join();
        _t.Step();
        Assert.Equal(["task f3 main=True"], _log);
    }
}
