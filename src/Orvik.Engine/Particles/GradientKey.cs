namespace Orvik.Engine.Particles;

/// <summary>A colour at a normalized age.</summary>
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
