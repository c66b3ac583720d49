namespace Orvik.Engine;

/// <summary>
/// A colour-grading pass: each drawn pixel c becomes lerp(grey(c), c, Saturation), then
/// (c − 0.5) × Contrast + 0.5, then × ColorFilter × 2^PostExposure, clamped to [0, 1].
/// </summary>
[Serializable]
public sealed class ColorGrading
{
    public float PostExposure;
    public float Contrast = 1.15f;
    public float Saturation = 1.3f;
    public Color ColorFilter = new(1f, 0.95f, 0.85f, 1f);

    /// <summary>The graded colour, as the drawing backend's shader computes it; alpha passes through.</summary>
    public Color Apply(Color c)
    {
        float grey = c.R * 0.2126f + c.G * 0.7152f + c.B * 0.0722f;
        float exposure = MathF.Pow(2f, PostExposure);
        float Grade(float v, float filter) =>
            Math.Clamp(((grey + (v - grey) * Saturation - 0.5f) * Contrast + 0.5f) * filter * exposure, 0f, 1f);
        return new Color(Grade(c.R, ColorFilter.R), Grade(c.G, ColorFilter.G), Grade(c.B, ColorFilter.B), c.A);
    }
}
