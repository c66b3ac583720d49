namespace Orvik.Desktop;

/// <summary>
/// The desktop sign-in service: the account dialog over the demo identity endpoint. A sign-in completes on a
/// worker thread, as the real service's does, with the account and its signed ID token, as cancelled, or faulted
/// with a <see cref="SignInException"/>.
/// </summary>
internal sealed class DesktopSignInService(DesktopIdentityClient identity) : ISignInService
{
    public const string Provider = "google";

    private SignInUser? _signedIn;

    public SignInConfiguration? Configuration { get; set; }

    /// <summary>The account signed in last; null after <see cref="SignOut"/>.</summary>
    public SignInUser? SignedIn => _signedIn;

    public Task<SignInUser> SignIn()
    {
        var clientId = Configuration?.WebClientId;
        if (string.IsNullOrEmpty(clientId))
            return Task.FromException<SignInUser>(new SignInException(SignInStatus.DeveloperError, "Failed to sign in: no web client id is configured."));
        var dialog = AccountDialog.Open("Sign in", identity.GetAccountsAsync(Provider), a => identity.IssueAsync(Provider, clientId, a.Uid));
        return Complete(dialog.Result, Configuration?.RequestIdToken == true);
    }

    public void SignOut() => _signedIn = null;

    private async Task<SignInUser> Complete(Task<IdentityGrant> grant, bool withToken)
    {
        try
        {
            var g = await grant.ConfigureAwait(false);
            var user = new SignInUser(g.Uid, g.Name, withToken ? g.IdToken : null);
            _signedIn = user;
            return user;
        }
        catch (IdentityException e)
        {
            throw new SignInException(e.Status, e.Message, e);
        }
    }
}
