namespace Orvik.Engine;

/// <summary>Screen orientation; the numeric values 1–4 are part of the scripts' interface.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}
