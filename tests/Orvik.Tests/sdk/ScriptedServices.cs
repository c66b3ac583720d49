using System.Collections.Concurrent;

namespace Orvik.Tests.Sdk;

/// <summary>A sign-in service whose outcome the test chooses by completing <see cref="Pending"/>.</summary>
internal sealed class ScriptedSignIn : ISignInService
{
    public SignInConfiguration? Configuration { get; set; }

    public TaskCompletionSource<SignInUser>? Pending { get; private set; }

    public int SignIns { get; private set; }

    public int SignOuts { get; private set; }

    public Task<SignInUser> SignIn()
    {
        SignIns++;
        Pending = new TaskCompletionSource<SignInUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        return Pending.Task;
    }

    public void SignOut() => SignOuts++;
}

/// <summary>A social login service whose init and login the test completes (on the main thread, as the real one does).</summary>
internal sealed class ScriptedSocialLogin : ISocialLoginService
{
    public List<Action> InitCallbacks { get; } = [];

    public Action<SocialLoginResult>? PendingLogin { get; private set; }

    public IReadOnlyList<string>? Permissions { get; private set; }

    public int LogOuts { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame) => InitCallbacks.Add(onInitComplete);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        Permissions = permissions;
        PendingLogin = onResult;
    }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; set; }

    public void LogOut()
    {
        LogOuts++;
        CurrentAccessToken = null;
    }

    /// <summary>Ends the pending login as <paramref name="userId"/>, or as cancelled when it is null.</summary>
    public void CompleteLogin(string? userId)
    {
        CurrentAccessToken = userId is null ? null : new SocialAccessToken(userId, "token-of-" + userId);
        PendingLogin!(new SocialLoginResult(userId is null, null, CurrentAccessToken));
    }
}

internal sealed class ScriptedAttribution : IAttributionService
{
    public List<AttributionConfig> Starts { get; } = [];

    public ConcurrentQueue<AttributionEvent> Events { get; } = new();

    public void Start(AttributionConfig config) => Starts.Add(config);

    public void TrackEvent(AttributionEvent attributionEvent) => Events.Enqueue(attributionEvent);
}

/// <summary>A push service that reports from worker threads, as the real one does, when the test says so.</summary>
internal sealed class ScriptedPush : IPushService
{
    public PushDependencyStatus Status { get; set; } = PushDependencyStatus.Available;

    public TaskCompletionSource<string> Token { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public int MessageSubscribers => MessageReceived?.GetInvocationList().Length ?? 0;

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    public Task<string> GetTokenAsync() => Token.Task;

    public void RaiseTokenOnWorker(string token) => OnWorker(() => TokenReceived?.Invoke(this, new PushTokenEventArgs(token)));

    public void RaiseMessageOnWorker(PushMessage message) => OnWorker(() => MessageReceived?.Invoke(this, new PushMessageEventArgs(message)));

    // A thread of its own: waiting on a task could run it inline on the waiting (main) thread.
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }
}
