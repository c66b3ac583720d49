namespace Orvik;

/// <summary>
/// The social account login service. It calls every callback on the main thread, as its initialisation, login
/// and hide/show notifications happen.
/// </summary>
public interface ISocialLoginService
{
    /// <summary>Starts the service; <paramref name="onInitComplete"/> runs once it is ready.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Logs in asking for <paramref name="permissions"/>; <paramref name="onResult"/> runs when the login ends.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    bool IsLoggedIn { get; }

    /// <summary>The access token of the logged-in user; null when nobody is logged in.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    void LogOut();
}
