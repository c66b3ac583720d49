/*
 * Checks that ScreenState raises Changed only when a value really changes, and that it cleans the
 * keyboard height it is given.
 */
namespace Orvik.Engine.Tests.Services;

public class ScreenStateTests
{
    [Fact]
    public void EachRealChangeIsToldOnce()
    {
        using var test = new TestEngine(800, 600);
        var screen = test.Engine.Screen;
        int changes = 0;
        screen.Changed += () => changes++;

        screen.SetSize(800, 600);
        screen.Orientation = ScreenOrientation.LandscapeLeft;
        screen.SafeArea = new Rect(0, 0, 800, 600);
        Assert.Equal(1, changes); // only the safe area became explicit

        screen.Orientation = ScreenOrientation.Portrait;
        screen.KeyboardHeight = 200;
        screen.KeyboardHeight = 200;
        screen.ResetSafeArea();
        screen.ResetSafeArea();
        // One for the safe area, then one each for portrait, the first height of 200 and the first
        // reset; the repeated height and reset add nothing.
        Assert.Equal(4, changes);
    }

    /// <summary>
    /// Negative and non-finite heights become 0, while an ordinary fraction is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(120.5f, 120.5f)]
    public void KeyboardHeightIsNeverNegativeOrNotANumber(float given, float kept)
    {
        using var test = new TestEngine();
        test.Engine.Screen.KeyboardHeight = given;
        Assert.Equal(kept, test.Engine.Screen.KeyboardHeight);
    }
}
