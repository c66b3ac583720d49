/*
 * Covers two features that meet in the user interface: texts that follow a saved language, and
 * chat lines whose markup becomes icons and clickable links. The constructor resets static state
 * and packs the game but does not boot it, so a test can first put a settings file in the data
 * folder. BootEditor then leads straight to the menu, while BootWithServers starts real demo
 * servers, passes the login screen and lets chat and push messages arrive from other threads.
 * Because of those threads, server tests wait with StepUntil, while the others step fixed frame
 * counts.
 */
using System.Numerics;
using Orvik.DemoServer;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;
using Orvik.Tests.Net;
using Orvik.Tests.Sdk;

namespace Orvik.Tests.Scene;

/// <summary>
/// The sample game's language setting (the Settings window's drop-down, kept in the data folder) and its chat lines
/// with names, icons and links, packed by the content tool and driven through the engine's input.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class LanguageAndChatTests : IDisposable
{
    private readonly HostBed _bed = new();
    private readonly ScriptedPush _push = new();
    /// <summary>
    /// Stays null unless BootWithServers ran, so Dispose has servers to stop in that case alone.
    /// </summary>
    private ServersScope? _servers;

    public LanguageAndChatTests()
    {
        // These are static and outlive a test instance, so they are cleared here as well as in
        // Dispose, in case an earlier test left something behind.
        SDKManager.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        PlatformServices.ResetForTests();
        _bed.PackSampleGame();
    }

    public void Dispose()
    {
        SDKManager.ResetForTests();
        SdkServices.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        // Removes the server address set by BootWithServers, which would otherwise point a later
        // boot at a server that has stopped.
        LaunchSettings.Replace([]);
        PlatformServices.ResetForTests();
        _bed.Dispose();
        MainThreadDispatcher.ResetForTests();
        // The servers stop last, after the engine that holds connections to them has been
        // disposed.
        _servers?.Dispose();
    }

    private static Transform Menu => SceneManager.Find("Main Menu")!.Transform;

    private static Transform[] Windows() => [.. Menu.Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    /// <summary>
    /// Single makes this a check as well: it throws if the window is not open or is open twice.
    /// </summary>
    private static Transform Window(string name) => Windows().Single(w => w.Name == name + "(Clone)");

    private static T Get<T>(Transform window, string path) where T : Component => window.Find(path)!.SceneObject.GetComponent<T>()!;

    private static string TextOf(Transform window, string path) => Get<Text>(window, path).Value;

    /// <summary>
    /// Read from disk on each use, so assertions see what was really written and not what the game
    /// holds in memory.
    /// </summary>
    private string SavedSettings => File.ReadAllText(Path.Combine(_bed.DataPath, "settings.json"));

    /// <summary>The menu flow without the SDK login or servers: the development editor starts no SDK module.</summary>
    private void BootEditor()
    {
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        _bed.Boot();
        _bed.Step(2);
    }

    /// <summary>The device flow with the demo servers: the login screen, the guest's way on, the push module started.</summary>
    private void BootWithServers()
    {
        // The push double has to be in place before the boot starts the SDK modules, or the push
        // module would not subscribe to it.
        SdkServices.Push = _push;
        var servers = NetHarness.StartServers(new DemoServerOptions());
        _servers = servers;
        // The address is taken from the running servers, so they must be started before the launch
        // settings are filled, and those before the boot reads them.
        LaunchSettings.Replace(new Dictionary<string, string> { [LaunchSettings.ServerTcp] = servers.Value.TcpEndPoint.ToString() });
        _bed.NewEngine();
        // Added to the new engine's scene before the boot, so that work queued by network threads
        // has a component to run it on the main thread during Step.
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _bed.Boot();
        StepUntil(() => SceneManager.Find("Login Screen") is not null, "the login screen");
        SceneManager.Find("Login Screen/Panel/BtnContinue")!.GetComponent<Button>()!.OnClick.Invoke();
        StepUntil(() => SceneManager.Find("Main Menu") is not null, "the main menu");
        _bed.Step(2);
    }

    /// <summary>
    /// Checks the condition before the first step, so one that already holds costs no frame. The
    /// short sleep gives worker threads time between frames, and the 20 seconds are wall time, not
    /// game time. The game's printed lines go into the message, as they tell how far it got.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Gave up waiting for " + what + ". Printed: " + string.Join(" | ", _bed.PrintedLines));
            _bed.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The entry is matched by the label shown, so the title must be given in the language the menu
    /// currently speaks.
    /// </summary>
    private void Open(string title)
    {
        // The entry may lie below the scrolled part of the menu: pressed, not clicked.
        var entry = Menu.Find("Panel/Entries/List")!.Cast<Transform>().Single(b => TextOf(b, "Label") == title);
        entry.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _bed.Step(2);
    }

    /// <summary>
    /// A link has a list of boxes; the first one is enough to hit it. Its centre is in the text's
    /// own coordinates and has to be transformed before it can be clicked. A name without a link,
    /// or a link without a box, throws.
    /// </summary>
    private void ClickLink(LinkImageText text, string name)
    {
        var box = text.HrefInfos.First(h => h.name == name).boxes[0];
        _bed.ClickAt(text.Transform.TransformPoint(new Vector3(box.Center, 0)));
    }

    /// <summary>
    /// Takes the first match in hierarchy order, so the condition should fit a single line of the
    /// log.
    /// </summary>
    private static LinkImageText ChatLine(Transform chat, Func<string, bool> which) =>
        chat.Find("Log")!.SceneObject.GetComponentsInChildren<LinkImageText>().First(t => which(t.Value));

    /// <summary>
    /// Follows one setting through all its places: both drop-downs, the titles, the option lists,
    /// the file and a restart. Drop-down values are positions in the option list, 0 English, 1
    /// Chinese and 2 Japanese, whereas the file keeps a code such as "ja".
    /// </summary>
    [Fact]
    public void TheLanguageChosenInSettingsRelabelsOpenScreensAndIsKeptAcrossARestart()
    {
        BootEditor();
        Open("Settings");
        var settings = Window("Settings Window");
        var language = Get<Dropdown>(settings, "Language");
        Assert.Equal(["English", "中文", "日本語"], language.Options.Select(o => o.Text));
        Assert.Equal(("<b>Settings</b>", 0), (TextOf(settings, "Title"), language.Value));
        // Invoking the end-edit event commits the name without typing. The name then serves as a
        // second saved value that must survive the language changes.
        settings.Find("NameInput")!.SceneObject.GetComponent<InputField>()!.OnEndEdit.Invoke("Ada");
        Open("Text");
        var text = Window("Text Window");

        language.Value = 2;
        _bed.Step(2);
        Assert.Equal("<b>設定</b>", TextOf(settings, "Title"));
        Assert.Equal("言語", TextOf(settings, "LanguageLabel"));
        Assert.Equal("名前：Ada   画質：低", TextOf(settings, "Summary/Label"));
        Assert.Equal(["低", "中", "高"], Get<Dropdown>(settings, "Quality").Options.Select(o => o.Text));
        // The Text window's own drop-down is the same setting.
        Assert.Equal(("<b>テキスト</b>", 2), (TextOf(text, "Title"), Get<Dropdown>(text, "Lang").Value));
        Assert.Contains("\"language\":\"ja\"", SavedSettings, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"Ada\"", SavedSettings, StringComparison.Ordinal);

        // Switched back in the Text window, the Settings window follows.
        Get<Dropdown>(text, "Lang").Value = 1;
        _bed.Step(2);
        Assert.Equal(("<b>设置</b>", 1), (TextOf(settings, "Title"), language.Value));

        // Both windows are still open. The restart builds the Lua side anew, so the language seen
        // afterwards has to come from the saved file, and the windows have to be opened and looked
        // up again.
        LuaAdapter.Restart();
        _bed.Step(3);
        // The English text is the key of the translation table, so asking for 'Settings' returns
        // the label of the current language.
        Assert.Equal("设置", _bed.Lua("return require('game.ui.lang').text('Settings')"));
        // The menu speaks the kept language too.
        Open("设置");
        settings = Window("Settings Window");
        Assert.Equal(("<b>设置</b>", 1), (TextOf(settings, "Title"), Get<Dropdown>(settings, "Language").Value));
        Assert.Equal("名字：Ada   画质：低", TextOf(settings, "Summary/Label"));
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// The first two cases cannot be read as a settings object at all, so the name falls back to
    /// "Player" too. In the last two only the language is bad, an unknown code and a number instead
    /// of a string, so "Ada" has to stay.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "Player")]
    [InlineData("[1, 2]", "Player")]
    [InlineData("""{ "name": "Ada", "quality": 2, "language": "xx" }""", "Ada")]
    [InlineData("""{ "name": "Ada", "language": 7 }""", "Ada")]
    public void ASavedLanguageThatCannotBeUsedGivesEnglishAndKeepsTheRest(string saved, string name)
    {
        // Written before the boot, so that the game finds it when it loads its settings.
        File.WriteAllText(Path.Combine(_bed.DataPath, "settings.json"), saved);
        BootEditor();
        Open("Settings");
        var settings = Window("Settings Window");
        Assert.Equal(("<b>Settings</b>", 0), (TextOf(settings, "Title"), Get<Dropdown>(settings, "Language").Value));
        Assert.Equal(name, Get<InputField>(settings, "NameInput").Text);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenIsSaidAndTheLanguageStillSwitches()
    {
        // A folder where the file should be: the write fails.
        Directory.CreateDirectory(Path.Combine(_bed.DataPath, "settings.json"));
        BootEditor();
        Open("Settings");
        var settings = Window("Settings Window");
        Get<Dropdown>(settings, "Language").Value = 2;
        _bed.Step(2);
        Assert.Equal("<b>設定</b>", TextOf(settings, "Title"));
        // The failed save appears as a printed line and not as an error, and the new language
        // still applies for the running game.
        Assert.Contains(_bed.PrintedLines, l => l.StartsWith("settings: failed to save '", StringComparison.Ordinal));
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// The second half checks the escaping of typed text. In the message, :gem: and #stages become
    /// a quad and a link, the typed "&lt;" turns into "‹" so that the tag is plain text, and
    /// :star:, which names no known icon, stays as written.
    /// </summary>
    [Fact]
    public void ChatIconsAreQuadsAndItsLinksOpenTheirWindows()
    {
        BootEditor();
        Open("Chat");
        var chat = Window("Chat Window");
        var welcome = ChatLine(chat, v => v.Contains("Welcome", StringComparison.Ordinal));
        Assert.Equal(["stages", "heroes"], welcome.HrefInfos.Select(h => h.name));
        // Disabled images and those without a sprite are left out, so the count covers icons that
        // can be seen.
        Assert.Equal(2, welcome.Images.Count(i => i.Enabled && i.Sprite is not null));
        // Reduces a sprite's name to its last part without the extension: "a/b/coin.png" becomes
        // "coin".
        Assert.Equal(["coin", "gem"], welcome.Images.Where(i => i.Enabled).Select(i => i.Sprite!.Name.Split('/')[^1].Replace(".png", "")));

        ClickLink(welcome, "heroes");
        Assert.Equal(["Chat Window(Clone)", "Heroes Window(Clone)"], Windows().Select(w => w.Name));

        // What a player types is text: only the tokens make icons and links.
        Assert.Equal(
            "<a href=player><color=#E05A4F><b>Ann</b></color></a>: 2<quad img=gem size=20 width=1 /> ‹a href=heroes>x for "
                + "<a href=stages><color=#5DDCE0>#stages</color></a> :star:",
            _bed.Lua("return require('game.ui.rich_text').message('Ann', '2:gem: <a href=heroes>x for #stages :star:')"));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void ChatShowsTheServersBroadcastsRichlyAndPushesAsToastsMeanwhile()
    {
        BootWithServers();
        Open("Chat");
        var chat = Window("Chat Window");
        // The greeting comes back from the server, so once it shows, the chat is connected and a
        // line can be sent.
        StepUntil(() => chat.Find("Log")!.SceneObject.GetComponentsInChildren<LinkImageText>().Any(t => t.Value.Contains("joined the chat", StringComparison.Ordinal)), "the greeting's broadcast");
        var input = Get<InputField>(chat, "Input");
        input.Text = "won 5 :coin:, see #stages";
        // Setting the text alone sends nothing; the end-edit event is what hands the line to the
        // chat.
        input.OnEndEdit.Invoke(input.Text);
        StepUntil(() => chat.Find("Log")!.SceneObject.GetComponentsInChildren<LinkImageText>().Any(t => t.Value.Contains("won 5", StringComparison.Ordinal)), "the line's broadcast");
        // Past the list's scroll to its new last line.
        _bed.Step(30);
        var line = ChatLine(chat, v => v.Contains("won 5", StringComparison.Ordinal));
        Assert.Equal(["player", "stages"], line.HrefInfos.Select(h => h.name));
        // One icon for :coin:, while #stages gives a link and no image.
        Assert.Single(line.Images, i => i.Enabled && i.Sprite is not null);

        // The sender's name, at the line's start, says who is online.
        ClickLink(line, "player");
        StepUntil(() => SceneManager.Find("Push Toast") is not null, "the name's toast");
        Assert.Equal("Traveller is online.", SceneManager.Find("Push Toast/Box/Text")!.GetComponent<Text>()!.Value);

        // A push message while the chat is open shows after it.
        StepUntil(() => _push.MessageSubscribers == 1, "the push module");
        _push.RaiseMessageOnWorker(new PushMessage("admin", new Dictionary<string, string> { ["title"] = "Event", ["body"] = "Double rewards today" }));
        // Waits for the exact text and not just for a toast, since the one from the name may still
        // be up. While there is no toast the lookup gives null, which compares as unequal, and the
        // stepping goes on.
        StepUntil(() => SceneManager.Find("Push Toast/Box/Text")?.GetComponent<Text>()!.Value == "<b>Event</b>  Double rewards today", "the push's toast");
        // The same chat line is clicked again, so its links must still work after the toasts.
        ClickLink(line, "stages");
        Assert.Equal(["Chat Window(Clone)", "Stages Window(Clone)"], Windows().Select(w => w.Name));
        Assert.Empty(_bed.Errors);
    }
}
