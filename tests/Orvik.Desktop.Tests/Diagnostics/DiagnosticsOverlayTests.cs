/*
 * Pins the diagnostics panel's text; both calls fill the same list, so they also show that Format
 * drops the lines already in it.
 */
namespace Orvik.Desktop.Tests.Diagnostics;

public sealed class DiagnosticsOverlayTests
{
    [Fact]
    public void PanelText_FrameTimeThenSamplesInOrder_LongListsCut()
    {
        var lines = new List<string> { "stale" };
        DiagnosticsOverlay.Format(0.016f, [new("update", 1.25, 1), new("ui.list", 0.5, 12)], lines);

        Assert.Equal(["frame 16.00 ms  63 fps", "update  1.250 ms  x1", "ui.list  0.500 ms  x12"], lines);

        var many = Enumerable.Range(0, 20).Select(i => new ProfilerSample("s" + i, 0, 1)).ToList();
        DiagnosticsOverlay.Format(0, many, lines);
        // The frame line, 16 samples and the "more" line.
        Assert.Equal(18, lines.Count);
        Assert.Equal("frame 0.00 ms  0 fps", lines[0]);
        Assert.Equal("... 4 more", lines[^1]);
    }
}
