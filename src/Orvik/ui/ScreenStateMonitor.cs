using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Watches the screen's orientation and safe area and raises <see cref="SafeAreaEvent"/> when either changed. One
/// instance in a long-lived scene drives every <see cref="SafeAreaLimiter"/>.
/// </summary>
public sealed class ScreenStateMonitor : Behaviour
{
    private static ScreenOrientation _lastOrientation = ScreenOrientation.LandscapeLeft;
    private static Rect _lastSafeArea;

    /// <summary>Raised when the orientation or the safe area changed.</summary>
    public static event Action? SafeAreaEvent;

    protected override void Awake() => Record();

    protected override void Update()
    {
        if (Screen.Orientation == _lastOrientation && Screen.SafeArea == _lastSafeArea)
            return;
        Record();
        var handlers = SafeAreaEvent;
        if (handlers is null)
            return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"Failed to apply the safe area: {e.Message}.", e);
            }
        }
    }

    internal static void ResetForTests()
    {
        _lastOrientation = ScreenOrientation.LandscapeLeft;
        _lastSafeArea = default;
        SafeAreaEvent = null;
    }

    private static void Record()
    {
        _lastOrientation = Screen.Orientation;
        _lastSafeArea = Screen.SafeArea;
    }
}
