/*
 * Drives the sample game's text, dialog and safe-area windows from the main menu and checks what
 * they show and where they sit. The constructor installs the device double and packs the game;
 * each test then starts with OpenText, which boots the host and returns the text window. From
 * there the chat links open the other two windows. Frames advance when a test steps the bed, so
 * typing, fades and layout are checked after a chosen number of steps.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;
using Orvik.Tests.UI;

namespace Orvik.Tests.Scene;

/// <summary>The sample game's text, dialog and safe-area windows, packed by the content tool and driven through the engine's input.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class TextScreensTests : IDisposable
{
    private readonly HostBed _bed = new();

    public TextScreensTests()
    {
        // The menu flow without the SDK login: the development editor starts no SDK module.
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        // Packs without booting: the menu can be looked up once OpenText has called Boot.
        _bed.PackSampleGame();
    }

    public void Dispose()
    {
        // The device double sits in static state, so it is reset here or it would carry over into
        // later tests.
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private Transform Menu => Engine.SceneManager.Find("Main Menu")!.Transform;

    /// <summary>
    /// Children whose object no longer exists are left out; a closing window still counts until its
    /// fade has ended.
    /// </summary>
    private Transform[] Windows() => [.. Menu.Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    /// <summary>
    /// Single makes this an assertion too: it throws when no window, or more than one, has the
    /// name.
    /// </summary>
    private Transform Window(string name) => Windows().Single(w => w.Name == name + "(Clone)");

    /// <summary>
    /// A wrong path throws here, while a missing component comes back as null and fails at the
    /// caller.
    /// </summary>
    private static T Get<T>(Transform window, string path) where T : Component => window.Find(path)!.SceneObject.GetComponent<T>()!;

    private Transform OpenText()
    {
        _bed.Boot();
        _bed.Step(2);
        // The entry may lie below the scrolled part of the menu: pressed, not clicked.
        var entry = Menu.Find("Panel/Entries/List")!.Cast<Transform>().Single(b => Get<Text>(b, "Label").Value == "Text");
        entry.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _bed.Step(2);
        return Window("Text Window");
    }

    [Fact]
    public void TextWindowFillsItsDropDownShowsIconsAndOpensLinks()
    {
        var window = OpenText();
        Assert.Equal(["English", "中文", "日本語"], Get<Dropdown>(window, "Lang").Options.Select(o => o.Text));
        var chat = Get<LinkImageText>(window, "Chat");
        Assert.Equal(["dialog", "safearea"], chat.HrefInfos.Select(h => h.name));
        Assert.Equal(2, chat.Images.Count(i => i.Enabled && i.Sprite is not null));

        // The box is in the text's own space, so its centre goes through TransformPoint before the
        // click.
        var link = chat.HrefInfos[0].boxes[0];
        _bed.ClickAt(chat.Transform.TransformPoint(new Vector3(link.Center, 0)));
        Assert.Equal("Tapped: dialog", Get<Text>(window, "Status").Value);
        var dialog = Window("Dialog Window");

        // A close button closes the window that holds it, and only that one.
        _bed.Click(dialog.Find("BtnClose")!);
        // Past the window's closing fade.
        _bed.Step(15);
        Assert.Equal(["Text Window(Clone)"], Windows().Select(w => w.Name));
        Assert.Empty(_bed.Errors);
    }

    [CjkFontFact]
    public void SwitchingToChineseKeepsTheFullStopOffTheLineStart()
    {
        var window = OpenText();
        // Index 1 is the second entry of the drop-down, 中文; index 2 further down is 日本語.
        Get<Dropdown>(window, "Lang").Value = 1;
        _bed.Step(4);
        Assert.Equal("<b>文本</b>", Get<Text>(window, "Title").Value);
        Assert.Equal("我们明天去公园散步吧。你也一起来吗？", Get<Text>(window, "PlainBox/Plain").Value);
        var rule = Get<Text>(window, "RuleBox/Rule");
        // The line feed comes after the ninth character, so 吧 moves down together with the full
        // stop that follows it.
        Assert.Equal("我们明天去公园散步\n吧。你也一起来吗？", rule.Value);
        // The first line is skipped because no wrap produced its start; each later line is checked
        // by its first character.
        foreach (var line in rule.CachedTextGenerator.Lines.Skip(1))
            Assert.DoesNotContain(rule.Value[line.StartCharIdx], LineFeedFixed.charset);

        Get<Dropdown>(window, "Lang").Value = 2;
        _bed.Step(4);
        Assert.Equal("明日公園へ散歩に行\nく。一緒に行きませんか？", Get<Text>(window, "RuleBox/Rule").Value);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void DialogTypesWithSkipUnderATutorialThatLetsSkipWork()
    {
        var window = OpenText();
        var chat = Get<LinkImageText>(window, "Chat");
        chat.onClick.Invoke("dialog");
        _bed.Step(31);
        var dialog = Window("Dialog Window");
        var speech = Get<Text>(dialog, "SpeechBox/Speech");
        Assert.InRange(speech.Value.Length, 5, 40);
        // The arguments run this way round on purpose: the text shown so far must be a prefix of
        // the 16-character greeting, which narrows the range above to 5 to 16 characters.
        Assert.StartsWith(speech.Value, "Welcome aboard! ", StringComparison.Ordinal); // half revealed
        Assert.True(dialog.Find("Tutorial")!.SceneObject.ActiveSelf);

        _bed.Click(dialog.Find("BtnSkip")!);
        Assert.EndsWith("unload the cargo.", speech.Value, StringComparison.Ordinal);
        Assert.False(dialog.Find("Tutorial")!.SceneObject.ActiveSelf);
        // The first press completed the line and hid the tutorial; this second one moves on to
        // other text.
        _bed.Click(dialog.Find("BtnSkip")!);
        Assert.DoesNotContain("cargo", speech.Value, StringComparison.Ordinal);

        // The avatar's touch area is its circle: its corner is not the avatar.
        var hint = Get<Text>(dialog, "Hint");
        var corners = new Vector3[4];
        ((UIRect)dialog.Find("AvatarMask")!).GetWorldCorners(corners);
        // Four units in from the lower left corner is inside the rectangle but outside the circle.
        // The miss is tested before the hit, while the hint has not yet been set.
        _bed.ClickAt(corners[0] + new Vector3(4, 4, 0));
        Assert.NotEqual("Captain Mira waves.", hint.Value);
        _bed.Click(dialog.Find("AvatarMask")!);
        Assert.Equal("Captain Mira waves.", hint.Value);

        // A restart with the windows open leaves nothing held.
        LuaAdapter.Restart();
        _bed.Step(3);
        Assert.Empty(_bed.Errors);
    }

    private void AssertOnScreen(Transform window)
    {
        var screen = _bed.Engine!.Screen;
        var corners = new Vector3[4];
        ((UIRect)window).GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so these two bound the window;
        // touching the screen's edge passes.
        Assert.True(corners[0].X >= 0 && corners[0].Y >= 0 && corners[2].X <= screen.Width && corners[2].Y <= screen.Height,
            $"{window.Name} from {corners[0]} to {corners[2]} on a {screen.Width} x {screen.Height} screen");
    }

    [Theory]
    [InlineData(320, 240)]
    [InlineData(600, 960)]
    [InlineData(2560, 1440)]
    public void TextAndDialogWindowsFitTheScreenAndATurnOfIt(int width, int height)
    {
        var window = OpenText();
        Get<LinkImageText>(window, "Chat").onClick.Invoke("dialog");
        // Past the windows' slide in.
        _bed.Step(20);
        var dialog = Window("Dialog Window");
        _bed.Engine!.Screen.SetSize(width, height);
        _bed.Step(2);
        AssertOnScreen(window);
        AssertOnScreen(dialog);

        // Swapping the sides turns the screen with the windows open: 320 x 240 becomes 240 x 320.
        _bed.Engine.Screen.SetSize(height, width);
        _bed.Step(2);
        AssertOnScreen(window);
        AssertOnScreen(dialog);
        // The rule boxes stay side by side within the window.
        var plain = new Vector3[4];
        var rule = new Vector3[4];
        ((UIRect)window.Find("PlainBox")!).GetWorldCorners(plain);
        ((UIRect)window.Find("RuleBox")!).GetWorldCorners(rule);
        // The plain box's right edge must lie left of the rule box's left edge; boxes that merely
        // touch fail.
        Assert.True(plain[2].X < rule[0].X, $"the boxes overlap: {plain[2].X} and {rule[0].X}");
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void SafeAreaWindowFollowsTheNotchAcrossATurn()
    {
        var window = OpenText();
        Get<LinkImageText>(window, "Chat").onClick.Invoke("safearea");
        _bed.Step(2);
        var safe = (UIRect)Window("Safe Area Window").Find("SafeArea")!;
        var screen = _bed.Engine!.Screen;
        // The notch takes 60 off the left and the right edge stays at full width, so the minimum
        // anchor is 60 / width (0.05 if the width were 1200) and the maximum stays 1.
        screen.SafeArea = new Rect(60, 0, screen.Width - 60, screen.Height);
        _bed.Step(2);
        Assert.Equal(60f / screen.Width, safe.AnchorMin.X, 4);
        Assert.Equal(1, safe.AnchorMax.X);

        // Both arguments are read before the call, so this swaps the sides. The safe area below
        // must come afterwards, since it uses the new width and height.
        screen.SetSize(screen.Height, screen.Width);
        screen.Orientation = ScreenOrientation.Portrait;
        screen.SafeArea = new Rect(0, 0, screen.Width, screen.Height - 60);
        _bed.Step(2);
        Assert.Equal(new Vector2(0, 0), safe.AnchorMin);
        // Y runs upwards, so a notch at the top lowers the maximum anchor and leaves the minimum
        // at zero.
        Assert.Equal(1 - 60f / screen.Height, safe.AnchorMax.Y, 4);
        Assert.Contains("portrait", Get<Text>(Window("Safe Area Window"), "SafeArea/Info").Value, StringComparison.Ordinal);
        Assert.Empty(_bed.Errors);
    }
}
