namespace Orvik.Engine.Particles;

/// <summary>A value picked per particle, uniformly between <see cref="Min"/> and <see cref="Max"/>.</summary>
public struct MinMaxRange
{
    [SerializeRange(-1e6, 1e6)]
    public float Min;
    [SerializeRange(-1e6, 1e6)]
    public float Max;

    public MinMaxRange(float value) : this(value, value)
    {
    }

    public MinMaxRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Lerp(float t) => Min + (Max - Min) * t;
}
