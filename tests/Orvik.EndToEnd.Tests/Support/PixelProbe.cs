using Orvik.Engine;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>A screenshot pixel that must have a colour: (x, y) from the bottom-left, as textures keep rows.</summary>
public readonly record struct PixelProbe(int X, int Y, string What, byte R, byte G, byte B)
{
    public static implicit operator PixelProbe((int X, int Y, string What, byte R, byte G, byte B) p) =>
        new(p.X, p.Y, p.What, p.R, p.G, p.B);

    /// <summary>Fails with every probe whose channels are off by more than <paramref name="tolerance"/>.</summary>
    public static void AssertAll(Texture image, int tolerance, params PixelProbe[] probes)
    {
        var wrong = probes
            .Select(e => (e, Got: image.GetPixel(e.X, e.Y)))
            .Where(p => Math.Abs(p.Got.R - p.e.R) > tolerance || Math.Abs(p.Got.G - p.e.G) > tolerance
                || Math.Abs(p.Got.B - p.e.B) > tolerance)
            .Select(p => $"{p.e.What} at ({p.e.X}, {p.e.Y}): expected ({p.e.R}, {p.e.G}, {p.e.B}), got ({p.Got.R}, {p.Got.G}, {p.Got.B})")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
