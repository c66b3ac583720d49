/*
 * Checks how the main-thread queue takes work from other threads and runs it during engine frames.
 * Tests enqueue actions or an iterator, call the harness's Step, which makes a drain happen, and
 * compare what was recorded with the order of enqueuing. The queue, clock and budget are static,
 * so these tests must not run beside others; a harness resets that state when it is built and
 * again when it is disposed. The harness sets an infinite budget, so one step empties the queue
 * unless a test sets another.
 */
using System.Collections;
using System.Collections.Concurrent;
using Orvik.Engine;

namespace Orvik.Tests.Net;

[Collection(ProcessWideState.Name)]
public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly NetHarness _h = new();
    /// <summary>
    /// A plain list needs no lock here, because the actions that write to it run inside Step on the
    /// test thread.
    /// </summary>
    private readonly List<string> _ran = [];

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ActionsFromAWorker_RunInOrderInTheNextFrame_OnTheMainThread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentBag<int>();
        var worker = new Thread(() =>
        {
            foreach (var name in new[] { "a", "b", "c" })
                MainThreadDispatcher.Instance().Enqueue(() =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    _ran.Add(name);
                });
        });
        worker.Start();
        // Joining first means all three enqueues are done, so the empty list shows that Enqueue
        // ran nothing on the worker.
        worker.Join();
        Assert.Empty(_ran);
        _h.Step();
        Assert.Equal(["a", "b", "c"], _ran);
        Assert.All(threads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void ActionEnqueuedDuringADrain_RunsInTheSameDrain()
    {
        MainThreadDispatcher.Instance().Enqueue(() =>
        {
            _ran.Add("outer");
            // Queued while the drain is under way; a drain working from a snapshot of the queue
            // would leave it for the next frame.
            MainThreadDispatcher.Instance().Enqueue(() => _ran.Add("inner"));
        });
        _h.Step();
        Assert.Equal(["outer", "inner"], _ran);
    }

    [Fact]
    public void FailingAction_IsLogged_AndTheRestOfTheDrainRuns()
    {
        var d = MainThreadDispatcher.Instance();
        d.Enqueue(() => _ran.Add("before"));
        d.Enqueue(() => throw new InvalidOperationException("boom"));
        // The cast selects the Action overload over the iterator one. This null entry accounts for
        // the second of the two logged errors.
        d.Enqueue((Action)null!);
        d.Enqueue(() => _ran.Add("after"));
        _h.Step();
        Assert.Equal(["before", "after"], _ran);
        Assert.Contains(_h.LogSink.Errors, e => (e.Message + e.Exception).Contains("boom"));
        Assert.Equal(2, _h.LogSink.Errors.Count());
    }

    [Fact]
    public void EnqueuedTask_StartsInTheDrainAndResumesOnLaterSteps()
    {
        IEnumerator Routine()
        {
            _ran.Add("step 1");
            yield return null;
            _ran.Add("step 2");
        }

        MainThreadDispatcher.Instance().Enqueue(Routine());
        Assert.Empty(_ran);
        _h.Step();
        Assert.Equal("step 1", _ran[0]);
        _h.Step();
        Assert.Equal(["step 1", "step 2"], _ran);
    }

    [Fact]
    public void ManyWorkersEnqueuingWhileDrainsRun_EveryActionRunsOnceInPerThreadOrder()
    {
        const int workers = 8;
        const int perWorker = 5000;
        // seen[w] is the next number due from worker w, so a lost, repeated or swapped action
        // breaks the match: number 5 arriving while 4 is due counts as out of order.
        var seen = new int[workers];
        var outOfOrder = 0;
        var start = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Factory.StartNew(() =>
        {
            start.Wait();
            var d = MainThreadDispatcher.Instance();
            for (var i = 0; i < perWorker; i++)
            {
                // The closures share the loop variable, so each action needs its own copy.
                var n = i;
                d.Enqueue(() =>
                {
                    if (seen[w] != n)
                        outOfOrder++;
                    seen[w] = n + 1;
                });
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        start.Set();
        while (!Task.WhenAll(tasks).IsCompleted)
            _h.Step();
        // Actions queued after the loop's last step are still waiting.
        _h.StepUntil(() => MainThreadDispatcher.PendingCount == 0, "the queue to empty");
        Assert.Equal(0, outOfOrder);
        Assert.All(seen, n => Assert.Equal(perWorker, n));
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void DrainStopsWhenItsBudgetIsUsedUp_AndTheRestRunsInOrderNextFrame()
    {
        // Each action takes 1 ms of a clock the test owns; the budget is 3 ms.
        long now = 0;
        // Clock values are in Stopwatch ticks, and this many make one millisecond.
        var ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        MainThreadDispatcher.Clock = () => now;
        MainThreadDispatcher.DrainBudget = TimeSpan.FromMilliseconds(3);
        var d = MainThreadDispatcher.Instance();
        for (var i = 1; i <= 7; i++)
        {
            var name = "a" + i;
            d.Enqueue(() =>
            {
                now += ms;
                _ran.Add(name);
            });
        }
        // The third action brings the clock to 3 ms, so the drain ends with a4 to a7 still queued.
        _h.Step();
        Assert.Equal(["a1", "a2", "a3"], _ran);
        d.Enqueue(() => _ran.Add("late"));
        _h.Step();
        Assert.Equal(["a1", "a2", "a3", "a4", "a5", "a6"], _ran);
        _h.Step();
        Assert.Equal(["a1", "a2", "a3", "a4", "a5", "a6", "a7", "late"], _ran);

        // A budget of zero still makes progress, one action a drain; an infinite one drains everything.
        _ran.Clear();
        MainThreadDispatcher.DrainBudget = TimeSpan.Zero;
        d.Enqueue(() => _ran.Add("x"));
        d.Enqueue(() => _ran.Add("y"));
        _h.Step();
        Assert.Equal(["x"], _ran);
        MainThreadDispatcher.DrainBudget = Timeout.InfiniteTimeSpan;
        for (var i = 0; i < 3; i++)
            d.Enqueue(() => now += 1000 * ms);
        _h.Step();
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void SecondDispatcher_DoesNotReplaceTheFirst_AndDestroyingOneClearsTheInstance()
    {
        var first = MainThreadDispatcher.Instance();
        var second = new SceneObject("extra").AddComponent<MainThreadDispatcher>();
        Assert.Same(first, MainThreadDispatcher.Instance());
        // The instance is cleared although the destroyed component is not the one Instance
        // returned.
        SceneObject.DestroyImmediate(second);
        Assert.False(MainThreadDispatcher.Exists());
    }

    [Fact]
    public void WithoutADispatcher_InstanceFails()
    {
        // Building this harness resets the static state, which removes the instance that _h
        // registered.
        using var bare = new NetHarness(withDispatcher: false);
        Assert.False(MainThreadDispatcher.Exists());
        var e = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("main-thread executor", e.Message);
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }
}
