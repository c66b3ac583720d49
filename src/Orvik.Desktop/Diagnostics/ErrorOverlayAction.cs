namespace Orvik.Desktop;

/// <summary>What the user asked of the error overlay this frame.</summary>
public enum ErrorOverlayAction
{
    None,
    Dismiss,
}
