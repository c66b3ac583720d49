namespace Orvik;

/// <summary>Where a scrolled-to item lands in the viewport.</summary>
public enum ScrollAlignment
{
    Upper = 0,
    Middle = 1,
    Lower = 2,
}
