using System.Collections.Concurrent;

namespace Orvik.Content;

/// <summary>Carries completions from worker threads to the main thread, which runs them in <see cref="Drain"/>.</summary>
public sealed class CompletionQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public int Count => _actions.Count;

    /// <summary>Any thread.</summary>
    public void Enqueue(Action action) => _actions.Enqueue(action);

    /// <summary>Main thread. Runs what was queued before the call; work queued meanwhile waits for the next drain.</summary>
    public int Drain()
    {
        var n = _actions.Count;
        var ran = 0;
        while (ran < n && _actions.TryDequeue(out var a))
        {
            ran++;
            try
            {
                a();
            }
            catch (Exception e)
            {
                ContentLog.Error($"Failed to run a content completion: {e}");
            }
        }
        return ran;
    }
}
