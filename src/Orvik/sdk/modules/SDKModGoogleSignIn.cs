/*
 * Logs a player in through the sign-in service and reports the outcome to SDKManager.
 * CreateInstance loads the web client id, ReqInit builds the configuration from it, and ReqLogin
 * hands that configuration to the service and starts the sign-in. OnAuthenticationFinished then
 * turns the finished task into one success or failure notification, using the bind type ReqLogin
 * stored.
 */
namespace Orvik;

/// <summary>Account login through the sign-in service; requests with "type" = "google".</summary>
internal sealed class SDKModGoogleSignIn : ISDKImp, ISDKLogin
{
    public const string LoginType = "google";

    private SignInConfiguration? _configuration;
    private string? _bindType;

    internal static object? CreateInstance()
    {
        // ReqInit takes the id from this static field, so it has to be filled before the module is
        // initialised.
        GoogleLoginParam.webClientId = SdkSettings.Current.WebClientId;
        return new SDKModGoogleSignIn();
    }

    public void ReqInit()
    {
        SDKManager.SetupSdkType(0, null);
        _configuration = new SignInConfiguration { WebClientId = GoogleLoginParam.webClientId, RequestIdToken = true };
        SDKManager.NotifyInitSuccess();
    }

    public bool LoginSdkBeforePlay() => false;

    public void ReqLogin(IDictionary<string, string> param)
    {
        var (type, bindType) = LoginRequest.Read(param, login: true);
        _bindType = bindType;
        if (type != LoginType)
            return;
        var service = SdkServices.SignIn;
        // Before ReqInit this assigns null, so the flags below are set only on a configuration
        // that is there.
        service.Configuration = _configuration;
        if (service.Configuration is { } global)
        {
            global.UseGameSignIn = false;
            global.RequestIdToken = true;
        }
        Task<SignInUser> signIn;
        try
        {
            signIn = service.SignIn();
        }
        catch (Exception e)
        {
            // A synchronous throw becomes a faulted task, so it takes the same completion path as
            // a later failure and still ends in a login-failed notification.
            signIn = Task.FromException<SignInUser>(e);
        }
        // The completion runs on the main thread, in the dispatcher's drain after the sign-in ends.
        signIn.ContinueWith(t => SdkMainThread.Post(() => OnAuthenticationFinished(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal void OnAuthenticationFinished(Task<SignInUser> task)
    {
        // Failure and cancellation are tested first, because reading Result on such a task would
        // throw.
        if (task.IsFaulted)
        {
            var failure = task.Exception!;
            // The task wraps its failure in an AggregateException; the first inner exception tells
            // a service error, logged with its status, from an unexpected one, logged whole.
            var first = failure.InnerExceptions.Count > 0 ? failure.InnerExceptions[0] : null;
            if (first is SignInException error)
                SDKManager.Log("google Got Error: " + error.Status + " " + error.Message);
            else
                SDKManager.Log("google Got Unexpected Exception?!?" + failure);
            SDKManager.NotifyLoginFailed();
        }
        else if (task.IsCanceled)
        {
            SDKManager.Log("google login Canceled");
            SDKManager.NotifyLoginFailed();
        }
        else
        {
            var user = task.Result;
            SDKManager.NotifyLoginSuccess(LoginRequest.BindPath(_bindType, LoginType, user.UserId), user.IdToken);
        }
    }

    public void ReqLogout(IDictionary<string, string> param)
    {
        if (LoginRequest.Read(param, login: false).Type == LoginType)
            SdkServices.SignIn.SignOut();
    }

    public bool ReqShowExitConfirm() => false;

    public void ReqExit()
    {
    }

    public bool WillExitAutoCloseApp() => false;

    internal string? BindType => _bindType;
}
