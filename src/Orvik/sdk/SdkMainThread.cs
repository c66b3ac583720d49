using Orvik.Engine;

namespace Orvik;

/// <summary>How SDK results that arrive on a service's own thread reach the manager: through the dispatcher.</summary>
internal static class SdkMainThread
{
    private static GameEngine? s_engine;

    /// <summary>
    /// Remembers the engine whose main thread the modules belong to; called on the main thread when they start. A
    /// worker thread's own current engine says nothing about which thread that is.
    /// </summary>
    public static void Capture() => s_engine = GameEngine.Current;

    public static bool IsMainThread => s_engine is { IsMainThread: true };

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
        else if (s_engine is not { QuitRequested: true })
            Log.Error("Failed to deliver an SDK result: the first scene has no main-thread dispatcher.");
        // While the program quits the dispatcher goes first; what a service still reports then has nobody to reach.
    }
}
