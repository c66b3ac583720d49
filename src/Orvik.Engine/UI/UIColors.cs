/*
 * Converts packed and float colours to Color32 and tints them channel by channel.
 */
namespace Orvik.Engine.UI;

internal static class UIColors
{
    public static Color32 FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static Color32 ToColor32(Color c) => Color32.FromColor(c);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 255 * 0.5 gives 128.
    /// </summary>
    public static Color32 Multiply(Color32 a, Color b) => new(
        (byte)Math.Clamp(a.R * b.R + 0.5f, 0, 255), (byte)Math.Clamp(a.G * b.G + 0.5f, 0, 255),
        (byte)Math.Clamp(a.B * b.B + 0.5f, 0, 255), (byte)Math.Clamp(a.A * b.A + 0.5f, 0, 255));
}
