namespace Orvik.Desktop;

/// <summary>A side of the screen or of the device, counter-clockwise from the top.</summary>
public enum PhoneSide
{
    Top = 0,
    Left = 1,
    Bottom = 2,
    Right = 3,
}
