namespace Orvik.Engine;

/// <summary>The current engine's clock. Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static TimeState State => GameEngine.RequireCurrent().Time;

    /// <summary>Scaled seconds of this frame (cut to <see cref="TimeState.MaximumDeltaTime"/> before scaling).</summary>
    public static float DeltaTime => State.InFixedTimeStep ? State.FixedDeltaTime : State.DeltaTime;

    /// <summary>Real seconds of this frame, as given to Step.</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since the engine started (the fixed time inside FixedUpdate).</summary>
    public static float TimeSinceStart => State.InFixedTimeStep ? State.FixedTime : State.Time;

    public static float UnscaledTime => State.UnscaledTime;

    public static float FixedTime => State.FixedTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static int FrameCount => State.FrameCount;

    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static bool InFixedTimeStep => State.InFixedTimeStep;
}
