namespace Orvik.Engine;

/// <summary>The clock of one engine; <see cref="Time"/> reads the current engine's.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the game clock accepts; longer frames are cut so that fixed steps catch up at most this much.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedTimeStep { get; internal set; }

    /// <summary>Time the engine has been stepped in real seconds (the sum of the deltas given to Step).</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or positive.");
            }
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is positive.");
            }
            _fixedDeltaTime = value;
        }
    }

    internal double FixedAccumulator;
}
