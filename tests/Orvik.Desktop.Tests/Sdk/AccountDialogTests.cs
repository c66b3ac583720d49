/*
 * Runs sign-in and social login from start to finish against demo servers started for each test. A
 * service call opens the account dialog, the test picks an account or cancels, and engine steps
 * carry the flow on until the task or callback completes. The test thread acts as the game's main
 * thread, so nothing that depends on a frame moves on unless StepUntil or a direct Step call runs.
 * The identity client is shared by the services in a test, except where a server that is down is
 * needed.
 */
using System.Diagnostics;
using Orvik.DemoServer;
using Orvik.Engine;

namespace Orvik.Desktop.Tests.Sdk;

/// <summary>The desktop sign-in and social login services through the account dialog on a headless engine.</summary>
public sealed class AccountDialogTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly DemoServerOptions _options = new();
    private readonly DemoServers _servers;
    private readonly DesktopIdentityClient _identity;

    public AccountDialogTests()
    {
        // A constructor cannot await, so it blocks. Starting on the pool keeps the continuations
        // off a synchronization context that the blocked thread would be holding up.
        _servers = Task.Run(() => DemoServers.StartAsync(_options)).GetAwaiter().GetResult();
        _identity = new DesktopIdentityClient(_servers.HttpBaseUri);
    }

    public void Dispose()
    {
        // The client and engine go before the servers, so neither is left using an endpoint that
        // has already stopped.
        _identity.Dispose();
        _engine.Dispose();
        Task.Run(() => _servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    private const string ClientId = "000000000000-orvikdemo00000000000000000000001.apps.orvik-sign-in.example";

    /// <summary>
    /// Steps the engine until the condition holds. Blocking on the task instead would stop the
    /// frames the dialog needs. The condition is tested before the first step, and the short sleep
    /// gives network work time between frames; after 20 seconds the exception names what was
    /// missing.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("Gave up waiting for " + what + ".");
            _engine.Step(1 / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The dialog can exist before its accounts have loaded, so this waits for at least one button;
    /// Pick needs an account at the given index.
    /// </summary>
    private AccountDialog ShownDialog()
    {
        StepUntil(() => AccountDialog.Current is { Buttons.Count: > 0 }, "the accounts");
        return AccountDialog.Current!;
    }

    [Fact]
    public async Task PickingAnAccountSignsInWithATokenTheGameServerAccepts()
    {
        var service = new DesktopSignInService(_identity) { Configuration = new SignInConfiguration { WebClientId = ClientId, RequestIdToken = true } };
        var signIn = service.SignIn();
        var dialog = ShownDialog();
        Assert.Equal(3, dialog.Buttons.Count);
        Assert.NotNull(SceneManager.Find(AccountDialog.ObjectName));
        // Indexes start at zero, so 1 is the second of the three accounts, the one checked as Bob
        // Example below.
        dialog.Pick(1);
        StepUntil(() => signIn.IsCompleted, "the sign-in");

        var user = await signIn;
        Assert.Equal(("108609876543210987654", "Bob Example"), (user.UserId, user.DisplayName));
        var path = "/account_bind?bind_type=main&account_type=google&account_uid=" + user.UserId;
        // The returned token is run through the server's own check, with the same options the
        // servers were started with, so the user id in the path and the token must agree.
        var (binding, error) = AccountBinding.Check(_options.Sdk, path, user.IdToken, DateTimeOffset.UtcNow);
        Assert.Null(error);
        Assert.Equal("Bob Example", binding!.Name);
        // The sign-in task can finish before the dialog object has left the scene, so further
        // steps may be needed.
        StepUntil(() => SceneManager.Find(AccountDialog.ObjectName) is null, "the dialog to close");
    }

    [Fact]
    public void CancelEndsTheSignInAsCancelled()
    {
        var service = new DesktopSignInService(_identity) { Configuration = new SignInConfiguration { WebClientId = ClientId } };
        var signIn = service.SignIn();
        ShownDialog().Cancel();
        StepUntil(() => signIn.IsCompleted, "the sign-in");
        Assert.True(signIn.IsCanceled);
    }

    public static TheoryData<string?, bool, SignInStatus> Failures => new()
    {
        // An unregistered client id is the developer's error; a server that is down a network error.
        { "111111111111-orvikdemo00000000000000000000001.apps.orvik-sign-in.example", false, SignInStatus.DeveloperError },
        { ClientId, true, SignInStatus.NetworkError },
        { null, false, SignInStatus.DeveloperError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ServiceErrorsFailTheSignInWithTheirStatus(string? clientId, bool serverDown, SignInStatus status)
    {
        // Only the case with a dead server gets its own client. Otherwise this is null, which a
        // using declaration accepts, and the shared client is used.
        using var identity = serverDown ? new DesktopIdentityClient(DemoServerScope.DeadBase()) : null;
        var service = new DesktopSignInService(identity ?? _identity) { Configuration = new SignInConfiguration { WebClientId = clientId } };
        var signIn = service.SignIn();
        // Only the unregistered id gets as far as the dialog, and fails after an account is
        // picked. The other two cases fail without a choice, so waiting for buttons there would
        // time out.
        if (!serverDown && clientId is not null)
            ShownDialog().Pick(0);
        StepUntil(() => signIn.IsCompleted, "the sign-in");
        // A failed task wraps its error in an AggregateException; Single also proves that there is
        // just one inner error.
        var error = Assert.IsType<SignInException>(Assert.Single(signIn.Exception!.InnerExceptions));
        Assert.Equal(status, error.Status);
        Assert.Null(AccountDialog.Current);
    }

    [Fact]
    public void SocialLoginCallsBackOnTheMainThreadWithTheAccessToken()
    {
        var service = new DesktopSocialLoginService(_identity, () => "100000000000001");
        var inits = 0;
        service.Init(() => inits++, _ => { });
        // The init callback is held for the next frame rather than run inside Init, so the count
        // is still zero until the step.
        Assert.Equal(0, inits);
        _engine.Step(1 / 60f);
        Assert.Equal(1, inits);

        SocialLoginResult? result = null;
        // No managed thread has the id -1, so the later comparison can pass only if the callback
        // stored its own thread.
        var thread = -1;
        service.LogInWithReadPermissions(["public_profile"], r => (result, thread) = (r, Environment.CurrentManagedThreadId));
        ShownDialog().Pick(0);
        StepUntil(() => result is not null, "the login result");
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(service.IsLoggedIn);
        Assert.Equal("10158000000000001", service.CurrentAccessToken!.UserId);
        service.LogOut();
        Assert.False(service.IsLoggedIn);
    }
}
