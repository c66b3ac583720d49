/*
 * Exercises the Google and Facebook login modules from Lua requests through to the results Lua
 * receives. The constructor initialises the SDK and registers the callback; a request then starts
 * a scripted service, which the test completes, cancels or fails by hand. Google results come from
 * a task and need the bed to step frames, while Facebook results are there as soon as the
 * service's callback has run. Tests take the result count first and read the entry after it, since
 * results are numbered from 1.
 */
namespace Orvik.Tests.Sdk;

/// <summary>The two login modules with scripted services, driven the way the scripts drive them.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LoginModuleTests : IDisposable
{
    private readonly SdkBed _bed = new();

    public LoginModuleTests()
    {
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        _bed.Listen();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looked up in the manager on each use, so it is the module of the latest init. Single throws
    /// if there is none or more than one.
    /// </summary>
    private SDKModGoogleSignIn Google => SDKManager.Modules().OfType<SDKModGoogleSignIn>().Single();

    private SDKModFacebook Facebook => SDKManager.Modules().OfType<SDKModFacebook>().Single();

    [Fact]
    public void EachLoginRequestUpdatesBothModulesBindType()
    {
        // The manager hands a login request to both modules, and each stores the bind type even
        // when the request names the other service.
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'facebook', bindType = 'fb-kind' })");
        Assert.Equal("fb-kind", Google.BindType);
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'google', bindType = 'g-kind' })");
        Assert.Equal("g-kind", Facebook.BindType);
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'other', bindType = 'o' })");
        Assert.Equal("o", Google.BindType);
        // Of the three requests only the one of type 'google' may start a sign-in; an unknown type
        // starts nothing.
        Assert.Equal(1, _bed.SignIn.SignIns);
    }

    [Fact]
    public void GoogleSuccessReportsTheBindingPathAndTheTokenOnTheMainThread()
    {
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'google', bindType = 'main' })");
        Assert.Equal(new SignInConfiguration { WebClientId = SdkSettings.DefaultWebClientId, RequestIdToken = true, UseGameSignIn = false },
            _bed.SignIn.Configuration, SignInConfigurationComparer.Instance);
        var init = _bed.ResultCount;
        // Completes the sign-in off the main thread. Join makes sure the task has finished before
        // frames are stepped, so the result has to cross to the main thread by itself.
        var worker = new Thread(() => _bed.SignIn.Pending!.SetResult(new SignInUser("1077", "Ann", "signed")));
        worker.Start();
        worker.Join();
        _bed.StepUntilResults(init + 1);
        Assert.Equal("event=login res=success token=signed uri=/account_bind?bind_type=main&account_type=google&account_uid=1077",
            _bed.Result((int)init + 1));
    }

    /// <summary>
    /// A faulted task wraps its error in an AggregateException. The module looks inside for a
    /// SignInException and logs its status and message; for any other error it logs the wrapper,
    /// which is why the last row expects that type name and not InvalidOperationException.
    /// </summary>
    public static TheoryData<Action<TaskCompletionSource<SignInUser>>, string> GoogleFailures => new()
    {
        { t => t.SetCanceled(), "SDK:google login Canceled" },
        { t => t.SetException(new SignInException(SignInStatus.NetworkError, "no route")), "SDK:google Got Error: NetworkError no route" },
        { t => t.SetException(new InvalidOperationException("odd")), "SDK:google Got Unexpected Exception?!?System.AggregateException" },
    };

    [Theory]
    [MemberData(nameof(GoogleFailures))]
    public void GoogleCancelAndFailuresLogAndReportLoginFailedWithoutUri(Action<TaskCompletionSource<SignInUser>> end, string logged)
    {
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'google', bindType = 'main' })");
        var before = _bed.ResultCount;
        end(_bed.SignIn.Pending!);
        _bed.StepUntilResults(before + 1);
        Assert.Equal("event=login res=failed", _bed.Result((int)before + 1));
        // Only the start of the line is compared, because the text of an exception goes on after
        // its type name.
        Assert.Contains(_bed.Infos, line => line.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AGoogleFailureWithNoInnerErrorLogsTheUnexpectedLine()
    {
        // The task wraps this empty AggregateException in another one, so the module finds no
        // SignInException inside and must take the unexpected-error branch without failing itself.
        var failed = Task.FromException<SignInUser>(new AggregateException());
        Google.OnAuthenticationFinished(failed);
        Assert.Contains(_bed.Infos, line => line.StartsWith("SDK:google Got Unexpected Exception?!?System.AggregateException", StringComparison.Ordinal));
        // The handler was called directly on the test's thread, so its result is already the last
        // one and no frame is needed.
        Assert.Equal("event=login res=failed", _bed.Result((int)_bed.ResultCount));
    }

    [Theory]
    [InlineData("42", "event=login res=success token=token-of-42 uri=/account_bind?bind_type=x&account_type=facebook&account_uid=42")]
    [InlineData(null, "event=login res=failed")]
    public void FacebookLoginReportsThePathOfTheCurrentToken(string? userId, string expected)
    {
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'facebook', bindType = 'x' })");
        Assert.Equal(["public_profile"], _bed.Social.Permissions);
        var before = _bed.ResultCount;
        // A null user id ends the login without a current token, which must be reported as a
        // failure and carry neither token nor uri.
        _bed.Social.CompleteLogin(userId);
        Assert.Equal(expected, _bed.Result((int)before + 1));
    }

    [Fact]
    public void FacebookInitSuccessWaitsForTheService()
    {
        // Three modules reported inside their init; the social service has not finished yet.
        Assert.Equal(0L, _bed.ResultCount);
        // The scripted service holds its init callback until the test runs it. That is the last
        // outstanding report, so the single init result goes out at once.
        _bed.Social.InitCallbacks.Single()();
        Assert.Equal("event=init res=success", _bed.Result(1));
    }

    [Fact]
    public void LogoutSignsOutOfTheNamedServiceOnlyAndReportsNothing()
    {
        _bed.Lua("Orvik.SDKManager.ReqLogout({ type = 'google' })");
        // The pair counts Google sign-outs first and Facebook log-outs second, so a request that
        // reached the wrong service would show in the other number.
        Assert.Equal((1, 0), (_bed.SignIn.SignOuts, _bed.Social.LogOuts));
        _bed.Lua("Orvik.SDKManager.ReqLogout({ type = 'facebook' })");
        Assert.Equal((1, 1), (_bed.SignIn.SignOuts, _bed.Social.LogOuts));
        Assert.Equal(0L, _bed.ResultCount);
    }

    [Theory]
    [InlineData("Orvik.SDKManager.ReqLogin({ bindType = 'b' })", "has no 'type'")]
    [InlineData("Orvik.SDKManager.ReqLogin({ type = 'google' })", "has no 'bindType'")]
    [InlineData("Orvik.SDKManager.ReqLogout({ bindType = 'b' })", "has no 'type'")]
    public void ARequestWithoutItsKeysIsALuaErrorAndStartsNothing(string chunk, string message)
    {
        var error = Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua(chunk));
        Assert.Contains(message, error.Message);
        // The missing key must be noticed before any service is called; a check made later would
        // leave a login half started.
        Assert.Equal((0, 0, 0), (_bed.SignIn.SignIns, _bed.SignIn.SignOuts, _bed.Social.LogOuts));
        Assert.Null(_bed.Social.Permissions);
    }

    [Fact]
    public void BothModulesLeaveLoginBeforePlayOff() => Assert.False(SDKManager.LoginSdkBeforePlay);

    /// <summary>
    /// Compares the three listed properties by value. A null on either side counts as unequal, even
    /// against another null, so a configuration that was never set cannot pass.
    /// </summary>
    private sealed class SignInConfigurationComparer : IEqualityComparer<SignInConfiguration?>
    {
        public static readonly SignInConfigurationComparer Instance = new();

        public bool Equals(SignInConfiguration? x, SignInConfiguration? y) =>
            x is not null && y is not null && (x.WebClientId, x.RequestIdToken, x.UseGameSignIn) == (y.WebClientId, y.RequestIdToken, y.UseGameSignIn);

        /// <summary>
        /// A constant hash keeps the rule that equal objects share a hash code.
        /// </summary>
        public int GetHashCode(SignInConfiguration? obj) => 0;
    }
}
