using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's list screens in the player's window: the hero grid and the stage carousel under a driven
/// drag, the chat list with its welcome line and the line its session broadcast.
/// </summary>
/// <remarks>Coordinates are window pixels from the top-left corner; each window is 600 wide from x 320, but the heroes
/// window, which fits itself beside the menu: 622 × 474 from (328, 55).</remarks>
public class ListScreenShotTests
{
    // The grid's well, and a hero card's face.
    private const string Well = "#171F33";
    private const string Card = "#35456D";

    private static readonly Shot[] s_shots =
    [
        new("heroes", [], """OPEN_AT_START = "UI/Screens/heroes_window.json" """,
            (560, 56, "#F1C561"),
            [
                new(379, 126, 80, 5, "the padding above the first row, unscrolled", Well, 380, Tolerance: 6),
                new(359, 142, 560, 300, "cards", Card, 8000, Tolerance: 8),
                new(359, 142, 560, 300, "red portraits (loaded after the cards)", "#ED5C4D", 500, Tolerance: 30),
            ]),
        new("heroes dragged up", [], """OPEN_AT_START = "UI/Screens/heroes_window.json" """,
            (560, 56, "#F1C561"),
            [
                // Where the fling ends varies; the grid keeps drawing whole rows of cards and portraits.
                new(359, 142, 560, 300, "cards", Card, 8000, Tolerance: 8),
                new(359, 142, 560, 300, "red portraits", "#ED5C4D", 500, Tolerance: 30),
            ],
            Act: (x, w) => StartScreenShot.Drag(x, w, (639, 420), (639, 200))),
        new("stages swiped", [], """OPEN_AT_START = "UI/Screens/stages_window.json" """,
            (539, 72, "#F1C561"),
            [
                new(579, 182, 120, 30, "the focused card in the middle", "#D89A3A", 2400, Tolerance: 24),
                new(399, 202, 120, 120, "the card on the left", "#333F69", 6000, Tolerance: 20),
            ],
            Act: (x, w) => StartScreenShot.Drag(x, w, (719, 282), (469, 282))),
        new("chat", [], """OPEN_AT_START = "UI/Screens/chat_window.json" """,
            (539, 62, "#F1C561"),
            [
                new(375, 134, 480, 36, "the welcome line, wrapped", "#EEF2FA", 200),
                new(449, 180, 150, 20, "the greeting line the session broadcast, after the sender's name", "#EEF2FA", 80),
            ]),
    ];

    public static TheoryData<string> ShotNames()
    {
        var data = new TheoryData<string>();
        foreach (var shot in s_shots)
            data.Add(shot.Name);
        return data;
    }

    [XvfbTheory("xdotool")]
    [MemberData(nameof(ShotNames))]
    public void ListScreenDrawsInThePlayer(string name) => StartScreenShot.Take(s_shots.Single(s => s.Name == name));
}
