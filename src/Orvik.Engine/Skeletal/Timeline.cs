namespace Orvik.Engine.Skeletal;

/// <summary>
/// Keys of one property over time. Values are read linearly between keys (or held until the next key when a key is
/// stepped), and held before the first and after the last key.
/// </summary>
public abstract class Timeline
{
    private protected Timeline(float[] times, bool[] stepped)
    {
        Times = times;
        Stepped = stepped;
    }

    /// <summary>Key times in seconds, ascending.</summary>
    internal float[] Times { get; }

    /// <summary>Per key: hold its value until the next key instead of interpolating.</summary>
    internal bool[] Stepped { get; }

    public int KeyCount => Times.Length;

    public float Duration => Times.Length == 0 ? 0 : Times[^1];

    public float GetTime(int key) => Times[key];

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/>, blended with its current pose by <paramref name="alpha"/> (0–1).</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next (0 when held).</summary>
    private protected (int Key, float T) Locate(float time)
    {
        float[] times = Times;
        if (time <= times[0])
        {
            return (0, 0);
        }
        int last = times.Length - 1;
        if (time >= times[last])
        {
            return (last, 0);
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        if (Stepped[lo])
        {
            return (lo, 0);
        }
        float span = times[lo + 1] - times[lo];
        return (lo, span > 0 ? (time - times[lo]) / span : 0);
    }
}
