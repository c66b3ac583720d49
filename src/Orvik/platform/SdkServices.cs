/*
 * Holds four process-wide service slots, each a nullable field behind a property. A getter
 * resolves its field on every read, so a newly installed service is seen by the next read, but not
 * by a caller that kept the earlier reference. Unset slots share one MissingServices object;
 * assigning null to a property brings it back.
 */
namespace Orvik;

/// <summary>
/// The outside services the SDK modules call. The program installs its platform's implementations before the
/// scripts start; until then each is a stand-in that fails every request the way the real service does when it is
/// missing (sign-in errors, no push dependencies, dropped events), so a module never meets a null service.
/// </summary>
public static class SdkServices
{
    private static ISignInService? _signIn;
    private static ISocialLoginService? _socialLogin;
    private static IAttributionService? _attribution;
    private static IPushService? _push;

    public static ISignInService SignIn
    {
        get => _signIn ?? MissingServices.Instance;
        set => _signIn = value;
    }

    public static ISocialLoginService SocialLogin
    {
        get => _socialLogin ?? MissingServices.Instance;
        set => _socialLogin = value;
    }

    public static IAttributionService Attribution
    {
        get => _attribution ?? MissingServices.Instance;
        set => _attribution = value;
    }

    public static IPushService Push
    {
        get => _push ?? MissingServices.Instance;
        set => _push = value;
    }

    internal static void ResetForTests()
    {
        _signIn = null;
        _socialLogin = null;
        _attribution = null;
        _push = null;
    }

    private sealed class MissingServices : ISignInService, ISocialLoginService, IAttributionService, IPushService
    {
        public static readonly MissingServices Instance = new();

        private const string None = "no such service is installed on this device";

        /// <summary>
        /// Stored on the shared fallback only; a value set here does not carry over to a service
        /// installed later.
        /// </summary>
        public SignInConfiguration? Configuration { get; set; }

        /// <summary>
        /// The error travels in the returned task, so it surfaces on await or through the task's
        /// Exception, not at the call itself.
        /// </summary>
        public Task<SignInUser> SignIn() =>
            Task.FromException<SignInUser>(new SignInException(SignInStatus.DeveloperError, "Failed to sign in: " + None + "."));

        public void SignOut()
        {
        }

        /// <summary>
        /// Never invokes onInitComplete, so steps a caller chains on it do not run.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideGame)
        {
        }

        /// <summary>
        /// Runs onResult before returning, with Cancelled false and an error text, so callers see a
        /// failure, not a player backing out.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) =>
            onResult(new SocialLoginResult(false, "Failed to log in: " + None + ".", null));

        public bool IsLoggedIn => false;

        public SocialAccessToken? CurrentAccessToken => null;

        public void LogOut()
        {
        }

        public void Start(AttributionConfig config)
        {
        }

        public void TrackEvent(AttributionEvent attributionEvent)
        {
        }

        public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(PushDependencyStatus.UnavailableMissing);

        /// <summary>
        /// Empty accessors drop the handler, so this static instance keeps no subscriber alive;
        /// handlers added here do not move to a service installed later.
        /// </summary>
        public event EventHandler<PushTokenEventArgs>? TokenReceived
        {
            add { }
            remove { }
        }

        public event EventHandler<PushMessageEventArgs>? MessageReceived
        {
            add { }
            remove { }
        }

        public Task<string> GetTokenAsync() => Task.FromException<string>(new InvalidOperationException("Failed to get a push token: " + None + "."));
    }
}
