using Orvik.Engine;

namespace Orvik;

/// <summary>Colours the list views share for their masks and backgrounds.</summary>
public static class ScrollHelper
{
    public static readonly Color ScrollMaskClr = new(1, 0, 0, 0.2f);
    public static readonly Color ScrollMaskClrSel = new(1, 0, 0, 0.6f);
    public static readonly Color BgClr = new(0, 0, 0, 1);
}
