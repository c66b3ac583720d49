namespace Orvik.Engine.Particles;

/// <summary>
/// A colour over a particle's life: keys by normalized age, blended linearly (all four channels); before the first
/// key the first colour, after the last the last. No keys: white.
/// </summary>
public sealed class ParticleGradient
{
    [SerializeRange(0, 64)]
    public List<GradientKey> Keys = [];

    public ParticleGradient()
    {
    }

    public ParticleGradient(params GradientKey[] keys)
    {
        Keys = [.. keys];
    }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleGradient Linear(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public Color Evaluate(float t)
    {
        List<GradientKey> k = Keys;
        int n = k.Count;
        if (n == 0)
        {
            return Color.White;
        }
        if (t <= k[0].Time)
        {
            return k[0].Color;
        }
        for (int i = 1; i < n; i++)
        {
            if (t <= k[i].Time)
            {
                GradientKey a = k[i - 1], b = k[i];
                float span = b.Time - a.Time;
                return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }
        return k[n - 1].Color;
    }
}
