using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Push messaging: passes the registration token and the data of every message to the scripts. The service
/// reports on its own threads; every notification reaches the manager on the main thread.
/// </summary>
internal sealed class SDKModFirebaseMsg : ISDKImp
{
    // The instance subscribed to the service's events. A later init moves the subscriptions to its new instance
    // rather than adding a second pair, so no message reaches the scripts twice.
    private static SDKModFirebaseMsg? s_subscribed;
    private static IPushService? s_subscribedService;
    private static readonly Lock SubscriptionGate = new();

    internal static object? CreateInstance() => new SDKModFirebaseMsg();

    public void ReqInit()
    {
        try
        {
            var check = SdkServices.Push.CheckAndFixDependenciesAsync();
            check.ContinueWith(OnDependencies, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Error("Init SDKModFirebaseMsg Failed" + e.Message);
        }
        SDKManager.NotifyInitSuccess();
    }

    private void OnDependencies(Task<PushDependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error("Init SDKModFirebaseMsg Failed" + (check.Exception?.GetBaseException().Message ?? "the dependency check was cancelled"));
            return;
        }
        if (check.Result != PushDependencyStatus.Available)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", check.Result));
            return;
        }
        var service = SdkServices.Push;
        lock (SubscriptionGate)
        {
            if (s_subscribed is { } previous && s_subscribedService is { } old)
            {
                old.TokenReceived -= previous.OnTokenReceived;
                old.MessageReceived -= previous.OnMessageReceived;
            }
            service.TokenReceived += OnTokenReceived;
            service.MessageReceived += OnMessageReceived;
            s_subscribed = this;
            s_subscribedService = service;
        }
        _ = GetTokenAsync();
    }

    internal async Task GetTokenAsync()
    {
        Log.Info("GET TOKEN ASYNC begin");
        string token;
        try
        {
            token = await SdkServices.Push.GetTokenAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A failed or cancelled request reports nothing; the token-received event still may.
            return;
        }
        Log.Info("GET TOKEN ASYNC " + token);
        NotifyToken(token);
    }

    internal void OnTokenReceived(object? sender, PushTokenEventArgs e)
    {
        Log.Info("Received Registration Token: " + e.Token);
        NotifyToken(e.Token);
    }

    internal void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        Log.Info("Received a new message from: " + e.Message.From);
        var data = new Dictionary<string, string>(e.Message.Data, StringComparer.Ordinal);
        SdkMainThread.Run(() => SDKManager.NotifyLua("firebaseMsgRecv", data));
    }

    private static void NotifyToken(string token)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { ["token"] = token };
        SdkMainThread.Run(() => SDKManager.NotifyLua("firebaseMsgToken", map));
    }

    internal static void ResetForTests()
    {
        lock (SubscriptionGate)
        {
            if (s_subscribed is { } previous && s_subscribedService is { } old)
            {
                old.TokenReceived -= previous.OnTokenReceived;
                old.MessageReceived -= previous.OnMessageReceived;
            }
            s_subscribed = null;
            s_subscribedService = null;
        }
    }
}
