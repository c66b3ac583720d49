using System.Numerics;

namespace Orvik.Engine.Particles;

/// <summary>
/// A value over a particle's life: keys (x = normalized age 0..1, y = value) joined by straight lines; before the
/// first key the first value, after the last the last value. No keys: 1 everywhere.
/// </summary>
public sealed class ParticleCurve
{
    [SerializeRange(0, 64)]
    public List<Vector2> Keys = [];

    public ParticleCurve()
    {
    }

    public ParticleCurve(params Vector2[] keys)
    {
        Keys = [.. keys];
    }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleCurve Linear(float start, float end) => new(new Vector2(0, start), new Vector2(1, end));

    public float Evaluate(float t)
    {
        List<Vector2> k = Keys;
        int n = k.Count;
        if (n == 0)
        {
            return 1f;
        }
        if (t <= k[0].X)
        {
            return k[0].Y;
        }
        for (int i = 1; i < n; i++)
        {
            if (t <= k[i].X)
            {
                Vector2 a = k[i - 1], b = k[i];
                float span = b.X - a.X;
                return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * ((t - a.X) / span);
            }
        }
        return k[n - 1].Y;
    }
}
