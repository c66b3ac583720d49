/*
 * Checks how a canvas scale factor is found, first through the pure ComputeScaleFactor function
 * and then through a CanvasScaler component on a live canvas.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// With 1600x600 over 800x600 the width ratio is 2 and the height ratio 1: match 0 takes the
    /// width, match 1 the height, Expand the smaller and Shrink the larger. A reference width of 0
    /// has no usable ratio and must give 1.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0, 2)]
    [InlineData(1600, 600, 800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0, 2)]
    [InlineData(1600, 600, 800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1, 1)]
    // Logarithmic blend: halfway between 2× and 1× is √2, not 1.5.
    [InlineData(1600, 600, 800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(2340, 1080, 1560, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.5f)]
    [InlineData(1600, 600, 800, 600, CanvasScaler.ScreenMatchMode.Expand, 0, 1)]
    [InlineData(1600, 600, 800, 600, CanvasScaler.ScreenMatchMode.Shrink, 0, 2)]
    [InlineData(800, 600, 0, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0, 1)]
    public void ScaleFactorOfScreenAndReference(float sw, float sh, float rw, float rh, CanvasScaler.ScreenMatchMode mode, float match, float expected) =>
        Assert.Equal(expected, CanvasScaler.ComputeScaleFactor(new Vector2(sw, sh), new Vector2(rw, rh), mode, match), 4);

    [Fact]
    public void ConstantPixelSizeUsesItsOwnFactor()
    {
        using var scene = new UIScene();
        var scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 1.5f;
        scene.Step();
        Assert.Equal(1.5f, scene.Canvas.ScaleFactor);
        // The root shrinks as the factor grows: 800x600 at 1.5 leaves about 533.3x400 canvas
        // units.
        Assert.Equal(new Vector2(800, 600) / 1.5f, scene.Root.Rect.Size);
    }
}
