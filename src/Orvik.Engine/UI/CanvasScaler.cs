using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>Sets a root canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Interpolate between matching width (0) and height (1) in log space.</summary>
        MatchWidthOrHeight = 0,

        /// <summary>Scale down until the reference area fits on screen.</summary>
        Expand = 1,

        /// <summary>Scale up until the reference area covers the screen.</summary>
        Shrink = 2,
    }

    [field: SerializeField]
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    [field: SerializeField]
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    [field: SerializeField]
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    [field: SerializeField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale factor in constant-pixel-size mode.</summary>
    [field: SerializeField]
    public float ScaleFactor { get; set; } = 1;

    [field: SerializeField]
    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>The scale factor for a screen size with these settings.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1;
        }

        float w = screen.X / reference.X;
        float h = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(match, 0, 1))),
        };
    }

    internal void Apply(Canvas canvas, Vector2 screen)
    {
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }

        canvas.ScaleFactor = UIScaleMode == ScaleMode.ScaleWithScreenSize
            ? ComputeScaleFactor(screen, ReferenceResolution, MatchMode, MatchWidthOrHeight)
            : ScaleFactor;
    }
}
