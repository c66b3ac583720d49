using System.Numerics;
using Orvik.ContentBuild;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine.UI;
using Orvik.Engine;
using Orvik.Player;
using Orvik.TestSupport;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game from start to quit in the player's headless session, driven only through its UI (see
/// <see cref="GameFlow"/>): the content update with a fault, Retry and its progress; a sign-in through the account
/// dialog against the demo identity endpoint; the menu's lists, chat and settings; Quit; then a start with the
/// server down that plays the cached content. Content comes from the embedded demo servers or from nginx; the game
/// servers (identity, chat) are the embedded ones either way. Each run's log must hold no warning or error beyond
/// those named as expected (<see cref="ServersDownLines"/>).
/// </summary>
/// <remarks>
/// A step is one <see cref="GameFlow.Step"/> block in <see cref="PlayTheWholeGame"/>, written with the flow's helpers
/// (Click, Drag, Wheel, Type, PressKey, WaitFor, TextOf); a new screen reached from the menu adds one such block.
/// </remarks>
[Collection(EngineCollection.Name)]
public sealed class GameFlowTests : IDisposable
{
    private const string NewsV2 = "Content version 2: news of the whole flow.";
    private const string Windows = "Main Menu/Windows/";

    /// <summary>
    /// The warnings and errors a run logs, each with why it is expected; a line matches by containing the text, and
    /// every line named must be logged. A run with its servers up logs none: the update's faults show on its screen.
    /// </summary>
    private static readonly (string Text, string Why)[] ServersDownLines =
    [
        ("No HTTP server for the SDK services", "the player says once that logins and attribution have no server to talk to"),
        ("Could not resolve all Firebase dependencies: UnavailableMissing",
            "the push module reports, as its service does, that the push connection has no server (docs/sdk.md)"),
    ];

    /// <summary>
    /// Words the scripts print their own trouble with ("content update failed: …", "failed to load …", "portrait 3 did
    /// not load", "login refused: …", "settings: ignoring …"). Each run prints the update's failure once (its fault,
    /// or the server down) and nothing else of the kind.
    /// </summary>
    private static readonly string[] TroubleWords = ["fail", "did not", "refused", "ignoring", "not reachable", "not in the content"];

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-flow-");
    private NginxServer? _nginx;

    public GameFlowTests()
    {
        Checkout.CopyTree(Checkout.SampleGameFolder(), Game);
        new ContentBuilder().Build(new BuildRequest(Game, Program) { Version = 1, RemoteFolder = Remote });
        File.WriteAllText(Path.Combine(Game, "Assets", "Downloads", "news.txt"), NewsV2 + "\n");
        new ContentBuilder().Build(new BuildRequest(Game, Path.Combine(_root.FullName, "v2")) { Version = 2, RemoteFolder = Remote });
        Directory.CreateDirectory(Data);
    }

    private string Game => Path.Combine(_root.FullName, "game");

    private string Program => Path.Combine(_root.FullName, "program");

    private string Remote => Path.Combine(_root.FullName, "remote");

    private string Data => Path.Combine(_root.FullName, "data");

    private string Www => Path.Combine(_root.FullName, "www");

    public void Dispose()
    {
        _nginx?.Dispose();
        _root.Delete(recursive: true);
    }

    /// <summary>Where the content comes from, the fault its first update meets and how it is mended, and the sign-in service used.</summary>
    private sealed record Source(string Content, string Fault, Action Mend, string Service, PlayerOptions Offline, (string Text, string Why)[] OfflineLines);

    [Fact]
    public void TheWholeGameThroughItsUi_ContentFromTheEmbeddedServers()
    {
        var bundle = NewsBundleOfVersion2();
        var good = File.ReadAllBytes(bundle);
        var bad = (byte[])good.Clone();
        bad[bad.Length / 2] ^= 0x5A;
        File.WriteAllBytes(bundle, bad);
        var dead = $"http://127.0.0.1:{NginxServer.FreePort()}/";
        PlayTheWholeGame(new Source(Remote, "SHA-256", () => File.WriteAllBytes(bundle, good), "google",
            Options(dead) with { NoServers = true }, ServersDownLines));
    }

    [NginxFact]
    public void TheWholeGameThroughItsUi_ContentFromAPlainStaticServer()
    {
        Directory.CreateDirectory(Www);
        _nginx = NginxServer.Start(Www, Path.Combine(_root.FullName, "nginx"));
        var url = _nginx.BaseUri.ToString();
        // Offline, nginx is stopped and the embedded game servers still run.
        PlayTheWholeGame(new Source(url, "404", Mirror, "facebook", Options(url), []));
    }

    private PlayerOptions Options(string content) => new() { ResourcesDir = Program, DataDir = Data, Content = content, Width = 960, Height = 540 };

    private void PlayTheWholeGame(Source source)
    {
        using (var game = new GameFlow(Options(source.Content)))
        {
            game.Step("the content update meets its fault and offers Retry", () =>
            {
                game.WaitFor("the update's error", () => GameFlow.Shows("Update Screen/Background/Retry"));
                Assert.Contains(source.Fault, game.TextOf("Update Screen/Background/Error"));
            });

            source.Mend();
            game.Step("Retry downloads the content with progress, then the update screen goes", () =>
            {
                var shown = new List<string>();
                game.Click("Update Screen/Background/Retry");
                game.WaitFor("the update to finish", () =>
                {
                    if (GameFlow.TextNow("Update Screen/Background/Bytes") is { Length: > 0 } bytes)
                    {
                        var seen = bytes + " | " + GameFlow.TextNow("Update Screen/Background/Percent");
                        if (shown.LastOrDefault() != seen)
                            shown.Add(seen);
                    }
                    return SceneManager.Find("Update Screen") is null;
                });
                Assert.True(shown.Count >= 2, "progress shown: " + string.Join(", ", shown));
                Assert.StartsWith("0.0 KB of ", shown[0], StringComparison.Ordinal);
                Assert.EndsWith(" | 100%", shown[^1], StringComparison.Ordinal);
                Assert.Contains("retrying the content update", game.Printed);
                Assert.Contains("content ready: version 2", game.Printed);
            });

            game.Step($"sign in with the {source.Service} service through the account dialog", () =>
            {
                game.Click(source.Service == "google" ? "Login Screen/Panel/BtnAccount" : "Login Screen/Panel/BtnSocial");
                game.Click("Account Dialog/Backdrop/Panel/Account 1");
                game.WaitFor("the game server to bind the account", () => game.TextOf("Login Screen/Panel/Status").Contains("Account bound", StringComparison.Ordinal));
                Assert.Contains(source.Service + ":", game.TextOf("Login Screen/Panel/Status"));
                Assert.Equal("Continue", game.TextOf("Login Screen/Panel/BtnContinue"));
                game.Click("Login Screen/Panel/BtnContinue");
                game.WaitFor("the login screen to make way for the menu", () => SceneManager.Find("Login Screen") is null);
                game.WaitFor("the downloaded news in the menu", () => game.TextOf("Main Menu/Panel/News") == NewsV2);
                Assert.Equal("Pick a screen", game.TextOf("Main Menu/Status"));
            });

            game.Step("Heroes: the grid scrolls under a drag", () =>
            {
                const string Grid = Windows + "Heroes Window(Clone)/Grid";
                game.Click(MenuEntry(game, "Heroes"), "the menu's Heroes");
                game.WaitFor("the first heroes", () => game.TextsUnder(Grid).Contains("Ash Blade"));
                var scroller = game.Find(Grid).GetComponent<Scroller>()!;
                game.Drag(Grid, new Vector2(0, 300));
                game.WaitFor("the grid to settle further down", () => scroller.Position > 0 && Settled(scroller));
                Assert.DoesNotContain("Ash Blade", game.TextsUnder(Grid));
                var dragged = scroller.Position;
                game.Wheel(Grid, 1);
                game.WaitFor("a wheel turn to scroll the grid back up", () => scroller.Position < dragged && Settled(scroller));
            });

            game.Step("Hero detail: a card opens its hero, whose stats count up", () =>
            {
                const string Detail = Windows + "Hero Detail Window(Clone)/";
                // Whichever hero the scrolled grid shows whole.
                var name = game.Find(Windows + "Heroes Window(Clone)/Grid").Transform.GetComponentsInChildren<Text>()
                    .First(t => t.SceneObject.Name == "Name" && t.SceneObject.ActiveInHierarchy && t.Value.Length > 0
                        && GameFlow.InView(t.Transform.Parent!.SceneObject));
                var hero = name.Value;
                game.Click(name.Transform.Parent!.SceneObject, "the card of " + hero);
                game.WaitFor("the hero detail", () => GameFlow.Shows(Windows + "Hero Detail Window(Clone)"));
                Assert.Equal(hero, game.TextOf(Detail + "Title"));
                var attack = game.Find(Detail + "Stats/AttackValue").GetComponent<Text>()!;
                game.WaitFor("the attack to count up to its value", () => int.TryParse(attack.Value, out var v) && v > 0 && Stable(game, attack));
                game.Click(Detail + "BtnAttack");
                CloseWindow(game, "Hero Detail Window(Clone)");
                CloseWindow(game, "Heroes Window(Clone)");
            });

            game.Step("Stages: the arrow and a swipe move the carousel", () =>
            {
                const string Stages = Windows + "Stages Window(Clone)/";
                game.Click(MenuEntry(game, "Stages"), "the menu's Stages");
                Assert.Equal("Stage 1: Mossy Gate", game.TextOf(Stages + "Caption"));
                game.Click(Stages + "BtnNext");
                Assert.Equal("Stage 2: Ember Road", game.TextOf(Stages + "Caption"));
                game.Drag(Stages + "Carousel", new Vector2(-260, 0));
                var view = game.Find(Stages + "Carousel").GetComponent<Scroller>()!;
                game.WaitFor("the swipe to settle on a later stage", () => Settled(view) && StageNumber(game.TextOf(Stages + "Caption")) > 2);
                var swiped = StageNumber(game.TextOf(Stages + "Caption"));
                game.Click(Stages + "BtnPrev");
                Assert.Equal(swiped - 1, StageNumber(game.TextOf(Stages + "Caption")));
            });

            game.Step("Battle: Fight plays the focused stage at twice the speed, with a pause, to its results", () =>
            {
                const string Stages = Windows + "Stages Window(Clone)/";
                const string Hud = "Game/Battle(Clone)/SafeArea/";
                var stage = game.TextOf(Stages + "Caption").Split(": ", 2)[1];
                game.Click(Stages + "BtnFight");
                game.WaitFor("the battle", () => GameFlow.Shows("Battle(Clone)"));
                Assert.Contains(stage, game.TextOf(Hud + "StageBanner/StageName"), StringComparison.Ordinal);
                game.Click(Hud + "Bar/BtnSpeed2");
                game.Click(Hud + "Bar/BtnPause");
                Assert.True(GameFlow.Shows("Game/Battle(Clone)/Paused"));
                var hits = game.TextOf(Hud + "Hits");
                game.Frames(60);
                Assert.Equal(hits, game.TextOf(Hud + "Hits"));
                game.Click(Hud + "Bar/BtnPause");
                Assert.False(GameFlow.Shows("Game/Battle(Clone)/Paused"));
                game.WaitFor("the results", () => GameFlow.Shows("Results Window(Clone)") && GameFlow.TextNow("Game/Results Window(Clone)/Panel/Stage") is { Length: > 0 });
                Assert.Contains(game.TextOf("Game/Results Window(Clone)/Panel/Title"), (string[])["<b>Victory</b>", "<b>Defeat</b>"]);
                Assert.Equal(stage, game.TextOf("Game/Results Window(Clone)/Panel/Stage"));
                game.Click("Game/Results Window(Clone)/Panel/BtnContinue");
                game.WaitFor("the battle and its results to go", () => SceneManager.Find("Battle(Clone)") is null && SceneManager.Find("Results Window(Clone)") is null);
                // Back where the player was: the carousel on the same stage.
                Assert.Equal(stage, game.TextOf(Stages + "Caption").Split(": ", 2)[1]);
                CloseWindow(game, "Stages Window(Clone)");
            });

            game.Step("Chat: the server's broadcasts show, and a typed line goes out and comes back", () =>
            {
                const string Chat = Windows + "Chat Window(Clone)/";
                // The entry lies below the shown part of the menu: the click wheels it into view first.
                Assert.False(GameFlow.InView(MenuEntry(game, "Chat")));
                game.Click(MenuEntry(game, "Chat"), "the menu's Chat");
                game.WaitFor("the greeting the server broadcast", () => game.TextsUnder(Chat + "Log").Any(t => t.EndsWith(": joined the chat", StringComparison.Ordinal)));
                Assert.StartsWith("online as ", game.TextOf(Chat + "State"), StringComparison.Ordinal);
                // The welcome line's link opens the stage carousel over the chat.
                var welcome = game.Find(Chat + "Log").GetComponentsInChildren<Orvik.LinkImageText>().First(t => t.HrefInfos.Any(h => h.name == "stages"));
                game.ClickLink(welcome, "stages");
                game.WaitFor("the stages the link opened", () => GameFlow.Shows(Windows + "Stages Window(Clone)"));
                CloseWindow(game, "Stages Window(Clone)");
                // A push message sent to this device arrives as a toast over the chat.
                SendPush(game, "Double rewards today");
                game.WaitFor("the push message's toast", () => GameFlow.TextNow("Push Toast/Box/Text") is { } toast && toast.Contains("Double rewards today", StringComparison.Ordinal));
                game.Click(Chat + "Input");
                game.Type("hello from the whole flow");
                game.Click(Chat + "BtnSend");
                game.WaitFor("the typed line back from the server", () => game.TextsUnder(Chat + "Log").Any(t => t.EndsWith(": hello from the whole flow", StringComparison.Ordinal)));
                Assert.Equal("", game.Find(Chat + "Input").GetComponent<InputField>()!.Text);
                CloseWindow(game, "Chat Window(Clone)");
            });

            game.Step("Settings: a typed name and a quality picked from the list", () =>
            {
                const string Settings = Windows + "Settings Window(Clone)/";
                game.Click(MenuEntry(game, "Settings"), "the menu's Settings");
                Assert.Equal("Name: Player   Quality: Low", game.TextOf(Settings + "Summary"));
                game.Click(Settings + "NameInput");
                var field = game.Find(Settings + "NameInput").GetComponent<InputField>()!;
                Assert.True(field.IsFocused);
                game.Type(new string('\b', field.Text.Length) + "Ada");
                game.PressKey(KeyCode.Return);
                Assert.False(field.IsFocused);
                game.Click(Settings + "Quality");
                game.Click("Main Menu/Dropdown List/Item 2: High");
                Assert.Equal("Name: Ada   Quality: High", game.TextOf(Settings + "Summary"));
                CloseWindow(game, "Settings Window(Clone)");
                Assert.Equal("Settings closed", game.TextOf("Main Menu/Status"));
            });

            game.Step("Settings: the language switches the menu at once and back", () =>
            {
                const string Settings = Windows + "Settings Window(Clone)/";
                game.Click(MenuEntry(game, "Settings"), "the menu's Settings");
                game.Click(Settings + "Language");
                game.Click("Main Menu/Dropdown List/Item 2: 日本語");
                Assert.Equal("終了", game.TextOf("Main Menu/Panel/BtnQuit/Label"));
                Assert.Equal("<b>設定</b>", game.TextOf(Settings + "Title"));
                game.Click(Settings + "Language");
                game.Click("Main Menu/Dropdown List/Item 0: English");
                Assert.Equal("Quit", game.TextOf("Main Menu/Panel/BtnQuit/Label"));
                CloseWindow(game, "Settings Window(Clone)");
            });

            game.Step("Quit: the button ends the run through the quit sequence", () =>
            {
                game.Click("Main Menu/Panel/BtnQuit");
                Assert.True(game.Engine.QuitRequested);
                game.EndRun();
            });
            AssertCleanLog(game, []);
        }
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json"))).RootElement;
        Assert.Equal(("Ada", 2), (settings.GetProperty("name").GetString(), settings.GetProperty("quality").GetInt32()));

        _nginx?.Dispose();
        _nginx = null;
        using (var game = new GameFlow(source.Offline))
        {
            game.Step("offline: the update plays the content on this device", () =>
            {
                game.WaitFor("the offline notice", () => GameFlow.TextNow("Update Screen/Background/Status") == "Offline: playing with the content on this device.");
                game.WaitFor("the update screen to go", () => SceneManager.Find("Update Screen") is null);
            });
            game.Step("offline: the guest goes on to the menu, which shows the cached news", () =>
            {
                game.Click("Login Screen/Panel/BtnContinue");
                game.WaitFor("the login screen to make way for the menu", () => SceneManager.Find("Login Screen") is null);
                game.WaitFor("the cached news in the menu", () => game.TextOf("Main Menu/Panel/News") == NewsV2);
                game.Click("Main Menu/Panel/BtnQuit");
                Assert.True(game.Engine.QuitRequested);
                game.EndRun();
            });
            AssertCleanLog(game, source.OfflineLines);
        }
    }

    /// <summary>The main menu's entry titled <paramref name="title"/>; the flow wheels it into view before it clicks.</summary>
    private static SceneObject MenuEntry(GameFlow game, string title) =>
        game.Find("Main Menu/Panel/Entries/List").Transform.Cast<Transform>()
            .Single(b => b.Find("Label")?.SceneObject.GetComponent<Text>()?.Value == title).SceneObject;

    /// <summary>Closes a window with its own close button and waits until it has faded out and gone.</summary>
    private static void CloseWindow(GameFlow game, string window)
    {
        game.Click(Windows + window + "/BtnClose");
        game.WaitFor($"'{window}' to close", () => SceneManager.Find(Windows + window) is null);
    }

    /// <summary>Sends a push message to the device through the demo server's admin call, as an operator would.</summary>
    private static void SendPush(GameFlow game, string body)
    {
        var line = game.Log.Entries.Select(e => e.Message).First(m => m.StartsWith("Demo servers on loopback:", StringComparison.Ordinal));
        using var http = new HttpClient { BaseAddress = new Uri(line[(line.LastIndexOf("HTTP ", StringComparison.Ordinal) + 5)..].Trim()) };
        string? token = null;
        game.WaitFor("the device's push registration", () =>
        {
            var devices = System.Text.Json.JsonDocument.Parse(http.GetStringAsync("push/registrations").Result).RootElement;
            token = devices.EnumerateArray().Where(d => d.GetProperty("connected").GetBoolean()).Select(d => d.GetProperty("token").GetString()).FirstOrDefault();
            return token is not null;
        });
        var message = System.Text.Json.JsonSerializer.Serialize(new { token, data = new { title = "Event", body } });
        using var sent = http.PostAsync("push/send", new StringContent(message, System.Text.Encoding.UTF8, "application/json")).Result;
        Assert.True(sent.IsSuccessStatusCode, $"push/send answered {(int)sent.StatusCode}");
    }

    /// <summary>The text holds its value for a few frames: a count-up has ended.</summary>
    private static bool Stable(GameFlow game, Text text)
    {
        var before = text.Value;
        game.Frames(5);
        return text.Value == before;
    }

    /// <summary>The list neither follows a finger nor glides or snaps any more.</summary>
    private static bool Settled(Scroller s) => !s.IsDragging && !s.IsAutoScrolling && MathF.Abs(s.Velocity) < 0.01f;

    private static int StageNumber(string caption) => int.Parse(caption.Split(' ', ':')[1], System.Globalization.CultureInfo.InvariantCulture);

    private static void AssertCleanLog(GameFlow game, (string Text, string Why)[] expected)
    {
        var unexpected = game.UnexpectedLines(expected.Select(e => e.Text));
        Assert.True(unexpected.Length == 0, "Unexpected log lines:\n" + string.Join("\n", unexpected));
        var trouble = game.Printed.Where(l => TroubleWords.Any(w => l.Contains(w, StringComparison.OrdinalIgnoreCase))).ToArray();
        Assert.True(trouble is [var only] && only.StartsWith("content update failed: ", StringComparison.Ordinal),
            "The scripts printed trouble:\n" + string.Join("\n", trouble));
        var missing = expected.Where(e => !game.Log.Entries.Any(l => l.Message.Contains(e.Text, StringComparison.Ordinal))).Select(e => e.Text);
        Assert.Empty(missing);
    }

    private string NewsBundleOfVersion2()
    {
        var catalog = File.ReadAllText(Path.Combine(Remote, "catalog_2.json"));
        return Directory.EnumerateFiles(Remote, "news_*.bundle").Single(f => catalog.Contains(Path.GetFileName(f), StringComparison.Ordinal));
    }

    /// <summary>The layout a static server needs: the remote folder under /content/, the newest version as the file api/version.</summary>
    private void Mirror()
    {
        Checkout.CopyTree(Remote, Path.Combine(Www, "content"));
        Directory.CreateDirectory(Path.Combine(Www, "api"));
        File.WriteAllText(Path.Combine(Www, "api", "version"), "2");
    }
}
