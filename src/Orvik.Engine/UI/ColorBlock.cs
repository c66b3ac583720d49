/*
 * Groups the tint settings as plain data and leaves applying them to its users. A zero-initialised
 * block has a multiplier of 0, so Default supplies the usual starting values.
 */
namespace Orvik.Engine.UI;

/// <summary>Tint colours of a selectable control per state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration;

    /// <summary>
    /// Builds a new block on each read, so editing one result does not change later ones.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };
}
