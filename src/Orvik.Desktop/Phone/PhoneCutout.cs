namespace Orvik.Desktop;

/// <summary>What covers one side of the simulated phone's screen.</summary>
public enum PhoneCutoutKind
{
    /// <summary>A notch in the middle of the side.</summary>
    Notch,

    /// <summary>Rounded corners at both ends of the side.</summary>
    Corners,
}

/// <summary>A notch or rounded corners of <paramref name="Pixels"/> on a side, in the device's own terms (as held upright).</summary>
public readonly record struct PhoneCutout(PhoneCutoutKind Kind, PhoneSide DeviceSide, int Pixels);
