using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>
/// The phone a desktop run plays: its orientation, the notches and rounded corners on its sides, and its on-screen
/// keyboard. Cutouts belong to the device, so turning it moves them to other sides of the screen. Everything here
/// is arithmetic; <see cref="PhoneSimulator"/> applies it to an engine.
/// </summary>
public sealed class PhoneProfile
{
    private readonly List<PhoneCutout> _cutouts = [];

    public PhoneProfile(ScreenOrientation orientation)
    {
        Orientation = Enum.IsDefined(orientation) ? orientation : ScreenOrientation.LandscapeLeft;
    }

    public ScreenOrientation Orientation { get; private set; }

    public IReadOnlyList<PhoneCutout> Cutouts => _cutouts;

    /// <summary>Height in pixels of the on-screen keyboard; 0: the phone has none.</summary>
    public int KeyboardHeight { get; set; }

    /// <summary>The keyboard is up (while a field is edited, or shown by hand).</summary>
    public bool KeyboardShown { get; set; }

    /// <summary>The orientation a window of this size is held in, unless told otherwise.</summary>
    public static ScreenOrientation DefaultOrientation(int width, int height) =>
        width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Puts a cutout on a side of the screen as the device is held now.</summary>
    public void AddCutout(PhoneCutoutKind kind, PhoneSide screenSide, int pixels) =>
        _cutouts.Add(new PhoneCutout(kind, (PhoneSide)(((int)screenSide - Turns(Orientation) + 4) % 4), Math.Max(0, pixels)));

    /// <summary>The side of the screen a side of the device is on now.</summary>
    public PhoneSide ScreenSide(PhoneSide deviceSide) => (PhoneSide)(((int)deviceSide + Turns(Orientation)) % 4);

    /// <summary>Turns the device a quarter clockwise: landscape left, portrait, landscape right, upside down.</summary>
    public void Rotate()
    {
        Orientation = Orientation switch
        {
            ScreenOrientation.LandscapeLeft => ScreenOrientation.Portrait,
            ScreenOrientation.Portrait => ScreenOrientation.LandscapeRight,
            ScreenOrientation.LandscapeRight => ScreenOrientation.PortraitUpsideDown,
            _ => ScreenOrientation.LandscapeLeft,
        };
    }

    /// <summary>The safe area of a screen of this size: each side inset by the deepest cutout on it.</summary>
    public Rect SafeArea(int width, int height)
    {
        Span<int> inset = stackalloc int[4];
        foreach (var cutout in _cutouts)
        {
            var side = (int)ScreenSide(cutout.DeviceSide);
            inset[side] = Math.Max(inset[side], cutout.Pixels);
        }
        // A cutout deeper than the screen leaves at least nothing, never less.
        float left = Math.Min(inset[(int)PhoneSide.Left], width);
        float right = Math.Min(inset[(int)PhoneSide.Right], width - left);
        float bottom = Math.Min(inset[(int)PhoneSide.Bottom], height);
        float top = Math.Min(inset[(int)PhoneSide.Top], height - bottom);
        return new Rect(left, bottom, width - left - right, height - bottom - top);
    }

    // Quarter turns counter-clockwise from upright: where the device's top edge is on screen.
    private static int Turns(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.LandscapeLeft => 1,
        ScreenOrientation.PortraitUpsideDown => 2,
        ScreenOrientation.LandscapeRight => 3,
        _ => 0,
    };
}
