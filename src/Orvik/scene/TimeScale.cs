using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The engine's time scale as the product of two factors, each set on its own, unless a lock holds it at a fixed
/// value. The lock is one flag, not a counter: one unlock releases any number of locks.
/// </summary>
public static class TimeScale
{
    private static float timescale1 = 1f;
    private static float timescale2 = 1f;
    private static bool locked;

    public static float Factor1 => timescale1;

    public static float Factor2 => timescale2;

    public static bool Locked => locked;

    public static void TimeScale1(float val)
    {
        timescale1 = val;
        UpdateTimeScale();
    }

    public static void TimeScale2(float val)
    {
        timescale2 = val;
        UpdateTimeScale();
    }

    /// <summary>Applies the product of the factors unless locked.</summary>
    public static void UpdateTimeScale()
    {
        if (!locked)
        {
            Apply(timescale1 * timescale2);
        }
    }

    /// <summary>Holds the engine's time scale at <paramref name="timeScale"/> until <see cref="UnlockTimeScale"/>.</summary>
    public static void LockTimeScale(float timeScale)
    {
        locked = true;
        Apply(timeScale);
    }

    public static void UnlockTimeScale()
    {
        if (!locked)
        {
            Log.Warning("Failed to unlock the time scale: it is not locked.");
        }
        locked = false;
        UpdateTimeScale();
    }

    /// <summary>The engine takes no negative or NaN scale; such a value is logged and the current scale kept.</summary>
    private static void Apply(float value)
    {
        if (float.IsNaN(value) || value < 0f)
        {
            Log.Error($"Failed to set the time scale to {value}: it must be zero or positive; it stays {Time.TimeScale}.");
            return;
        }
        Time.TimeScale = value;
    }

    internal static void ResetForTests()
    {
        timescale1 = 1f;
        timescale2 = 1f;
        locked = false;
    }
}
