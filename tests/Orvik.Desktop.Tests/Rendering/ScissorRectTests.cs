using Orvik.Desktop.Rendering;

namespace Orvik.Desktop.Tests.Rendering;

public class ScissorRectTests
{
    [Theory]
    [InlineData(10f, 20f, 30f, 40f, 10, 20, 30, 40)]        // whole pixels stay as they are
    [InlineData(10.5f, 20.25f, 30f, 40f, 10, 20, 31, 41)]   // partly covered pixels are kept
    [InlineData(-15f, -5f, 40f, 30f, 0, 0, 25, 25)]         // clamped at the bottom-left
    [InlineData(90f, 50f, 40f, 80f, 90, 50, 10, 50)]        // clamped at the top-right
    [InlineData(150f, 20f, 10f, 10f, 100, 20, 0, 10)]       // wholly off screen: empty
    [InlineData(10f, 20f, -5f, 10f, 10, 20, 0, 10)]         // negative size: empty
    public void ClipCoversThePixelsItTouchesInsideTheScreen(
        float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        var s = ScissorRect.FromClip(x, y, w, h, 100, 100);
        Assert.Equal(new ScissorRect(ex, ey, ew, eh), s);
        Assert.Equal(ew == 0 || eh == 0, s.IsEmpty);
    }
}
