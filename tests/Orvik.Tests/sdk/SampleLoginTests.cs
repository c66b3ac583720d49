/*
 * Plays the packed sample game's login flow from the first screen to the main menu, with a demo
 * server running in the test. The constructor resets the process-wide SDK state, installs the
 * scripted services, starts the server and boots the game pointed at it; it returns once the login
 * screen exists. Tests press buttons, complete the sign-in the press started, and step frames
 * until the game prints a line or shows an object. Network replies and worker threads need real
 * time as well as frames, which is why the waits go through StepUntil.
 */
using Orvik.DemoServer;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;
using Orvik.Tests.Net;
using Orvik.Tests.Scene;

namespace Orvik.Tests.Sdk;

/// <summary>
/// The sample game's login screen, packed by the content tool and booted as a device: scripted sign-in services
/// chosen per test, the real demo game server checking the binding.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SampleLoginTests : IDisposable
{
    private readonly HostBed _bed = new();
    private readonly DemoServerOptions _options = new();
    private readonly ServersScope _servers;
    private readonly ScriptedSignIn _signIn = new();
    private readonly ScriptedSocialLogin _social = new();
    private readonly ScriptedAttribution _attribution = new();
    private readonly ScriptedPush _push = new();

    public SampleLoginTests()
    {
        // These classes hold static state that outlives a test, so whatever an earlier one left is
        // cleared before the scripted services are installed.
        SDKManager.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        PlatformServices.ResetForTests();
        (SdkServices.SignIn, SdkServices.SocialLogin, SdkServices.Attribution, SdkServices.Push) = (_signIn, _social, _attribution, _push);
        // The server has to run first: its actual TCP endpoint goes into the launch settings,
        // which must be in place before the game boots.
        _servers = NetHarness.StartServers(_options);
        LaunchSettings.Replace(new Dictionary<string, string> { [LaunchSettings.ServerTcp] = _servers.Value.TcpEndPoint.ToString() });
        _bed.PackSampleGame();
        _bed.NewEngine();
        // Push events arrive on worker threads and need this component to carry them to the main
        // thread.
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _bed.Boot();
        StepUntil(() => Find("Login Screen") is not null, "the login screen");
    }

    /// <summary>
    /// The engine is disposed while the servers still run, so the game is gone before the server it
    /// talks to; the dispatcher's queue is reset only after the host that steps it.
    /// </summary>
    public void Dispose()
    {
        SDKManager.ResetForTests();
        SdkServices.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        LaunchSettings.Replace([]);
        _bed.Dispose();
        MainThreadDispatcher.ResetForTests();
        _servers.Dispose();
    }

    private static SceneObject? Find(string path) => SceneManager.Find(path);

    /// <summary>
    /// Invokes the click handler directly, without pointer input or layout, then runs one frame so
    /// that what the handler changed can take effect. The path must name an existing object with a
    /// button.
    /// </summary>
    private void Press(string path)
    {
        Find(path)!.GetComponent<Button>()!.OnClick.Invoke();
        _bed.Step();
    }

    private string Status() => Find("Login Screen/Panel/Status")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Tests the condition before stepping, so no frame runs if it already holds. The short sleep
    /// leaves time for server replies and worker threads; after 20 seconds the exception lists what
    /// the game printed, which usually tells where the flow stopped.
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
    /// Signs with the same SDK options the server was started with, so the server can verify the
    /// token; the uid decides which account it vouches for.
    /// </summary>
    private string Token(string uid, DateTimeOffset? at = null) =>
        IdentityTokens.Issue(_options.Sdk, "google", _options.Sdk.Audiences["google"], uid, "Ann Example", at ?? DateTimeOffset.UtcNow);

    [Fact]
    public void PlayingAsGuestWithThePointerLeavesACleanLog()
    {
        // A press and release through the engine's input: the button gives way, springs back, and the screen it
        // closes takes that tween with it.
        var corners = new System.Numerics.Vector3[4];
        ((UIRect)Find("Login Screen/Panel/BtnContinue")!.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the button's centre: (100,
        // 50) and (300, 90) would give (200, 70).
        var middle = (corners[0] + corners[2]) / 2;
        _bed.Engine!.Input.SetMousePosition(new System.Numerics.Vector2(middle.X, middle.Y));
        _bed.Engine.Input.SetMouseButton(0, true);
        _bed.Step(3);
        _bed.Engine.Input.SetMouseButton(0, false);
        StepUntil(() => Find("Main Menu") is not null, "the main menu");
        // The screen fades out over the menu, then goes.
        _bed.Step(2);
        // An alpha strictly between the ends shows the fade is under way, neither skipped nor
        // finished.
        Assert.InRange(Find("Login Screen/Panel")!.GetComponent<Image>()!.Color.A, 0.01f, 0.99f);
        _bed.Step(30);
        Assert.Null(Find("Login Screen"));
        Assert.Empty(_bed.LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void AnAccountSignInIsBoundByTheGameServerAndEnteringReportsTheRoleEvents()
    {
        Assert.Equal("Not signed in", Status());
        Press("Login Screen/Panel/BtnAccount");
        Assert.Equal(1, _signIn.SignIns);
        // The press is what creates the pending task, so it can only be completed afterwards. The
        // token is issued for the same uid as the user, which the server requires for the binding.
        _signIn.Pending!.SetResult(new SignInUser("108601234567890123456", "Ann Example", Token("108601234567890123456")));
        StepUntil(() => _bed.PrintedLines.Any(l => l.StartsWith("login bound:", StringComparison.Ordinal)), "the binding");
        Assert.Contains("login uri: /account_bind?bind_type=main&account_type=google&account_uid=108601234567890123456", _bed.PrintedLines);
        Assert.Contains("google:108601234567890123456", Status());

        Press("Login Screen/Panel/BtnContinue");
        StepUntil(() => Find("Main Menu") is not null, "the main menu");
        // Both events come from entering the game with a bound account, and in this order; the
        // guest test below expects none.
        Assert.Equal(["crerol", "entgam"], _attribution.Events.Select(e => e.EventToken));
    }

    [Fact]
    public void ATokenTheGameServerCannotCheckIsRefused()
    {
        Press("Login Screen/Panel/BtnAccount");
        // Signed for another account than the one the path names.
        _signIn.Pending!.SetResult(new SignInUser("108601234567890123456", "Ann", Token("108609876543210987654")));
        // The refusal comes from the server, so it takes a round trip; the role events must stay
        // unsent.
        StepUntil(() => _bed.PrintedLines.Any(l => l.StartsWith("login refused:", StringComparison.Ordinal)), "the refusal");
        Assert.Contains("another account", Status());
        Assert.Empty(_attribution.Events);
    }

    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    public void CancelAndFailureShowOnTheScreenAndTheGuestGoesOn(string service)
    {
        Press(service == "google" ? "Login Screen/Panel/BtnAccount" : "Login Screen/Panel/BtnSocial");
        // The two services report a cancel differently, one by a cancelled task and the other by a
        // result with no token, yet both must end in the same "login failed" line.
        if (service == "google")
            _signIn.Pending!.SetCanceled();
        else
            _social.CompleteLogin(null);
        StepUntil(() => _bed.PrintedLines.Contains("login failed"), "the failure");
        Assert.Contains("cancelled or failed", Status());

        Press("Login Screen/Panel/BtnContinue");
        StepUntil(() => Find("Main Menu") is not null, "the main menu");
        Assert.Empty(_attribution.Events);
    }

    [Fact]
    public void APushMessageIsShownAsAToast()
    {
        // A message raised before the module subscribes would reach no handler, and the toast
        // would never come.
        StepUntil(() => _push.MessageSubscribers == 1, "the push module");
        _push.RaiseMessageOnWorker(new PushMessage("admin", new Dictionary<string, string> { ["title"] = "Event", ["body"] = "Double rewards today" }));
        StepUntil(() => Find("Push Toast") is not null, "the toast");
        Assert.Equal("<b>Event</b>  Double rewards today", Find("Push Toast/Box/Text")!.GetComponent<Text>()!.Value);
        Assert.Contains("push message: <b>Event</b>  Double rewards today", _bed.PrintedLines);
    }

    [Fact]
    public void ALongToastIsCutAtACharacterNotInsideOne()
    {
        // 300 three-byte characters: a cut by bytes would end inside one.
        var cut = (string)_bed.Lua("local t = require('game.ui.toast'); return t.text({ title = 'Event', body = string.rep('宝', 300) })")!;
        Assert.EndsWith("宝…", cut, StringComparison.Ordinal);
        // U+FFFD is what decoding puts in place of a broken UTF-8 sequence, so its absence shows
        // that no character was split.
        Assert.DoesNotContain('\uFFFD', cut);
        // Counts text elements, not bytes, over the whole returned string: 240 kept characters
        // plus the ellipsis.
        Assert.Equal(240 + 1, System.Globalization.StringInfo.ParseCombiningCharacters(cut).Length);
    }
}
