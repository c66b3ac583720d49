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

    // The dialog window: 600 × 440 from (330, 70). Its tutorial overlay dims all but the Skip button to a third.
    private const string DimmedText = "#505252";

    private static readonly Shot[] s_shots =
    [
        new("dialog half revealed", [], """OPEN_AT_START = "UI/Screens/dialog_window.json" """,
            (760, 335, "#2E86DE"),
            [
                new(752, 328, 20, 10, "Skip button, not dimmed", "#2E86DE", 190, Tolerance: Tolerance),
                new(366, 212, 528, 26, "first line typed so far", DimmedText, 10),
                new(366, 262, 528, 44, "the end of the line, not typed yet", DimmedText, 0, 2),
                new(360, 80, 40, 40, "window dimmed by the tutorial", "#0B0F14", 1400, Tolerance: 10),
            ]),
        new("notched landscape", ["--notch", "left:60"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 100, "#1D8348"),
            [
                new(10, 290, 40, 20, "notch", "#000000", 800, Tolerance: Tolerance),
                new(10, 40, 40, 40, "unsafe strip beside the notch", "#641E16", 1600, Tolerance: Tolerance),
                new(70, 40, 40, 40, "safe area from the notch's depth on", "#1D8348", 1600, Tolerance: Tolerance),
                new(910, 280, 40, 40, "right edge not inset", "#1D8348", 1600, Tolerance: Tolerance),
            ]),
        new("notched portrait", ["--notch", "left:60", "--rotate"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 100, "#1D8348"),
            [
                new(280, 10, 40, 40, "notch, turned to the top", "#000000", 1600, Tolerance: Tolerance),
                new(20, 10, 40, 40, "unsafe strip beside the notch", "#641E16", 1600, Tolerance: Tolerance),
                new(20, 70, 40, 40, "safe area below the notch", "#1D8348", 1600, Tolerance: Tolerance),
                new(60, 910, 40, 40, "bottom edge not inset", "#1D8348", 1600, Tolerance: Tolerance),
            ], Width: 600, Height: 960),
    ];

    // The text window: 600 × 480 from (330, 60). Each rule box's text starts at (364 or 656, 209); ten full-width
    // characters fill its first line, the tenth at x + 180.
    private static readonly Shot s_cjk = new("CJK layout", [], """
        OPEN_AT_START = "UI/Screens/text_window.json"
        TEXT_LANG = "zh"
        """,
        (560, 300, "#17202A"),
        [
            new(545, 214, 18, 18, "tenth character of the plain box's first line", "#ECF0F1", 12),
            new(837, 214, 18, 18, "the rule moved the tenth character to line two", "#ECF0F1", 0, 2),
            new(661, 214, 160, 18, "nine characters on the rule box's first line", "#ECF0F1", 120),
            new(364, 80, 440, 48, "Chinese title", "#F4D03F", 60),
            new(354, 316, 552, 100, "Chinese chat lines", "#ECF0F1", 300),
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
