using Orvik.Engine;

namespace Orvik;

/// <summary>How SDK results that arrive on a service's own thread reach the manager: through the dispatcher.</summary>
internal static class SdkMainThread
{
    public static bool IsMainThread => GameEngine.Current is { IsMainThread: true };

    /// <summary>Runs <paramref name="action"/> now on the main thread, otherwise in the dispatcher's next drain.</summary>
    public static void Run(Action action)
    {
        if (IsMainThread)
            action();
        else
            Post(action);
    }

    /// <summary>Runs <paramref name="action"/> in the dispatcher's next drain, whichever thread asks.</summary>
    public static void Post(Action action)
    {
        if (MainThreadDispatcher.Exists())
            MainThreadDispatcher.Instance().Enqueue(action);
        else
            Log.Error("Failed to deliver an SDK result: the first scene has no main-thread dispatcher.");
    }
}
