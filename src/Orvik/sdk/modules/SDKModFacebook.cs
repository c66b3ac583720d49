/*
 * Logs a player in through the social login service and reports the outcome to SDKManager. ReqInit
 * initialises the service, ReqLogin stores the bind type and starts the login, and OnLoginResult
 * later joins that bind type with the user id into the path it reports. Requests of another type
 * start nothing.
 */
namespace Orvik;

/// <summary>Account login through the social login service; requests with "type" = "facebook".</summary>
internal sealed class SDKModFacebook : ISDKImp, ISDKLogin
{
    public const string LoginType = "facebook";

    private static readonly IReadOnlyList<string> ReadPermissions = ["public_profile"];

    // Created once and handed to every initialisation.
    private static readonly Action OnInitComplete = SDKManager.NotifyInitSuccess;
    private static readonly Action<bool> OnHideGame = static _ => { };

    /// <summary>
    /// Set by ReqLogin and read when the result arrives, as the callback is not handed the request.
    /// </summary>
    private string? _bindType;

    internal static object? CreateInstance() => new SDKModFacebook();

    public void ReqInit()
    {
        SDKManager.SetupSdkType(0, null);
        SdkServices.SocialLogin.Init(OnInitComplete, OnHideGame);
    }

    public bool LoginSdkBeforePlay() => false;

    public void ReqLogin(IDictionary<string, string> param)
    {
        var (type, bindType) = LoginRequest.Read(param, login: true);
        _bindType = bindType;
        if (type != LoginType)
            return;
        SdkServices.SocialLogin.LogInWithReadPermissions(ReadPermissions, OnLoginResult);
    }

    // The result itself is not inspected: the service's login state decides.
    private void OnLoginResult(SocialLoginResult result)
    {
        var service = SdkServices.SocialLogin;
        // Bind type "1" and user "42" report
        // "/account_bind?bind_type=1&account_type=facebook&account_uid=42", with the token string
        // as second argument.
        if (service.IsLoggedIn && service.CurrentAccessToken is { } token)
            SDKManager.NotifyLoginSuccess(LoginRequest.BindPath(_bindType, LoginType, token.UserId), token.TokenString);
        else
            SDKManager.NotifyLoginFailed();
    }

    public void ReqLogout(IDictionary<string, string> param)
    {
        // A logout request needs only "type"; a missing "bindType" does not throw here.
        if (LoginRequest.Read(param, login: false).Type == LoginType)
            SdkServices.SocialLogin.LogOut();
    }

    public bool ReqShowExitConfirm() => false;

    public void ReqExit()
    {
    }

    public bool WillExitAutoCloseApp() => false;

    internal string? BindType => _bindType;
}
