namespace Orvik.Desktop;

/// <summary>
/// The desktop social login service: the account dialog over the demo identity endpoint. Like the real service it
/// calls back on the main thread; initialisation completes on the next frame.
/// </summary>
internal sealed class DesktopSocialLoginService(DesktopIdentityClient identity, Func<string?> appId) : ISocialLoginService
{
    public const string Provider = "facebook";

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>The error of the last login that failed, for the log.</summary>
    public string? LastError { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame) => DesktopServicePump.Post(onInitComplete);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        DesktopServicePump.Ensure();
        var id = appId();
        var dialog = AccountDialog.Open("Log in", identity.GetAccountsAsync(Provider), a => identity.IssueAsync(Provider, id, a.Uid));
        // The dialog ends in its own Update: on the main thread, where the pump runs the callback next.
        dialog.Result.ContinueWith(t => DesktopServicePump.Post(() => Finish(t, onResult)), TaskScheduler.Default);
    }

    public void LogOut() => CurrentAccessToken = null;

    private void Finish(Task<IdentityGrant> grant, Action<SocialLoginResult> onResult)
    {
        if (grant.IsCompletedSuccessfully)
        {
            CurrentAccessToken = new SocialAccessToken(grant.Result.Uid, grant.Result.IdToken);
            LastError = null;
            onResult(new SocialLoginResult(false, null, CurrentAccessToken));
            return;
        }
        CurrentAccessToken = null;
        LastError = grant.IsCanceled ? null : grant.Exception?.GetBaseException().Message;
        if (LastError is not null)
            Orvik.Engine.Log.Warning(LastError);
        onResult(new SocialLoginResult(grant.IsCanceled, LastError, null));
    }
}
