using System.Collections.Concurrent;
using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>
/// Runs the desktop services' callbacks on the main thread, one frame after they were posted from any thread, from
/// a scene object that stays across scene loads.
/// </summary>
internal sealed class DesktopServicePump : Behaviour
{
    public const string ObjectName = "Desktop Services";

    private static readonly ConcurrentQueue<Action> Queue = new();
    private static DesktopServicePump? s_instance;

    /// <summary>Queues <paramref name="action"/>; it runs in the pump's next Update (the pump is created on first use).</summary>
    public static void Post(Action action)
    {
        Queue.Enqueue(action);
        Ensure();
    }

    /// <summary>Creates the pump when called on the main thread and none exists.</summary>
    public static void Ensure()
    {
        if (GameEngine.Current is { IsMainThread: true } && (s_instance is null || !Component.Exists(s_instance)))
        {
            var go = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(go);
            s_instance = go.AddComponent<DesktopServicePump>();
        }
    }

    protected override void Update()
    {
        for (var n = Queue.Count; n > 0 && Queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Failed to run a desktop service callback.", e);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }
}
