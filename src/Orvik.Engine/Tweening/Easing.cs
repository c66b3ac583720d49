namespace Orvik.Engine.Tweening;

/// <summary>Evaluates <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1; back and elastic overshoot between.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The curve at <paramref name="t"/>, clamped to 0..1; an unknown curve number is linear.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0))
        {
            return 0;
        }
        if (t >= 1)
        {
            return 1;
        }
        int n = (int)ease;
        if (n < 1 || n > 30)
        {
            return t;
        }
        int shape = (n - 1) % 10;
        return ((n - 1) / 10) switch
        {
            0 => In(shape, t),
            1 => 1 - In(shape, 1 - t),
            _ => t < 0.5f ? In(shape, t * 2) * 0.5f : 1 - In(shape, (1 - t) * 2) * 0.5f,
        };
    }

    /// <summary>The ease-in form of each shape; ease-out and ease-in-out are built from it by symmetry.</summary>
    private static float In(int shape, float t) => shape switch
    {
        0 => t * t * ((BackOvershoot + 1) * t - BackOvershoot),
        1 => 1 - BounceOut(1 - t),
        2 => 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t)),
        3 => t * t * t,
        4 => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3)),
        5 => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10),
        6 => t * t,
        7 => t * t * t * t,
        8 => t * t * t * t * t,
        _ => 1 - MathF.Cos(t * MathF.PI / 2),
    };

    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
