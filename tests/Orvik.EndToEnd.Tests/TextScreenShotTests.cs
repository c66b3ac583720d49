using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's text, dialog and safe-area windows in the player's window, saved with <c>--screenshot</c> and
/// checked pixel by pixel. Each run opens its window at start through the data folder's debugable.lua, so the
/// pictures do not depend on where the main menu puts its entries.
/// </summary>
/// <remarks>Coordinates are window pixels from the top-left corner.</remarks>
public class TextScreenShotTests
{
    private const int Tolerance = 6;

    // The dialog window: 600 × 440 from (340, 71), beside the menu. Its tutorial overlay dims all but the Skip button
    // (760–900 × 387–431) to a third.
    private const string DimmedText = "#505252";

    private static readonly Shot[] s_shots =
    [
        new("dialog half revealed", [], """OPEN_AT_START = "UI/Screens/dialog_window.json" """,
            (830, 395, "#3D9BE9"),
            [
                new(820, 392, 20, 10, "Skip button, not dimmed", "#3D9BE9", 150, Tolerance: Tolerance),
                new(376, 240, 240, 24, "first line typed so far", DimmedText, 10),
                new(376, 262, 528, 60, "the end of the line, not typed yet", DimmedText, 0, 2),
                new(800, 180, 40, 40, "window dimmed by the tutorial", "#101420", 1400, Tolerance: 10),
            ]),
        // The safe area is a panel in the skin on the unsafe red; the panel's shadow runs 12 pixels in from its rect.
        new("notched landscape", ["--notch", "left:60"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 120, "#2F3D5F"),
            [
                new(10, 290, 40, 20, "notch", "#000000", 800, Tolerance: Tolerance),
                new(10, 40, 40, 40, "unsafe strip beside the notch", "#5C2230", 1600, Tolerance: Tolerance),
                new(50, 100, 8, 40, "unsafe up to the notch's depth", "#5C2230", 320, Tolerance: Tolerance),
                new(72, 100, 2, 40, "the panel's rim, its shadow's width in from the notch's depth", "#12182A", 70, Tolerance: 10),
                new(78, 100, 30, 40, "safe area's panel from there on", "#2F3D5F", 1200, Tolerance: Tolerance),
                new(915, 280, 25, 40, "right edge not inset", "#2D3B5C", 1000, Tolerance: Tolerance),
            ]),
        new("notched portrait", ["--notch", "left:60", "--rotate"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 120, "#2F3D5F"),
            [
                new(280, 10, 40, 40, "notch, turned to the top", "#000000", 1600, Tolerance: Tolerance),
                new(20, 10, 40, 40, "unsafe strip beside the notch", "#5C2230", 1600, Tolerance: Tolerance),
                new(20, 78, 40, 30, "safe area's panel below the notch", "#313F62", 1200, Tolerance: Tolerance),
                new(280, 876, 40, 20, "bottom edge not inset", "#2A3756", 800, Tolerance: Tolerance),
            ], Width: 600, Height: 960),
    ];

    // The text window: 600 × 480 from (340, 51), beside the menu. Each rule box's text starts at (380 or 680, 186);
    // ten full-width characters fill its first line, the tenth at x + 180.
    private static readonly Shot s_cjk = new("CJK layout", [], """
        OPEN_AT_START = "UI/Screens/text_window.json"
        TEXT_LANG = "zh"
        """,
        (640, 390, "#171F33"),
        [
            new(561, 191, 18, 18, "tenth character of the plain box's first line", "#EEF2FA", 12),
            new(861, 191, 18, 18, "the rule moved the tenth character to line two", "#EEF2FA", 0, 2),
            new(685, 191, 160, 18, "nine characters on the rule box's first line", "#EEF2FA", 120),
            new(560, 45, 160, 36, "Chinese title on the gold bar", "#4A2B0C", 60),
            new(376, 300, 528, 60, "Chinese chat lines", "#EEF2FA", 300),
        ]);

    public static TheoryData<string> ShotNames()
    {
        var data = new TheoryData<string>();
        foreach (var shot in s_shots)
            data.Add(shot.Name);
        return data;
    }

    [XvfbTheory("xdotool")]
    [MemberData(nameof(ShotNames))]
    public void WindowDrawsInThePlayer(string name) => StartScreenShot.Take(s_shots.Single(s => s.Name == name));

    [CjkWindowFact]
    public void ChineseTextKeepsTheFullStopOffTheLineStart() => StartScreenShot.Take(s_cjk);
}
