/*
 * Forwards game events to the attribution service under the tokens from the SDK settings.
 * CreateInstance copies the settings, ReqInit creates the scene object with its agent and starts
 * the service, and from then on the event methods go through Track, which turns a name into a
 * token. An event without a token, or one raised before ReqInit, is dropped silently.
 */
using Orvik.Engine;

namespace Orvik;

/// <summary>Install attribution and game events through the attribution service.</summary>
internal sealed class SDKModAdjust : ISDKImp, ISDKUpload
{
    public const string EvRoleEnterGameName = "EvRoleEnterGame";
    public const string EvCreateRoleName = "EvCreateRole";
    public const string EvTutorialCompleteName = "EvTutorialComplete";

#pragma warning disable IDE1006 // the settings keep the names the deployment documents use
    internal readonly string? appToken;
    internal readonly AttributionLogLevel logLevel;
    internal readonly bool eventBuffering;
    internal readonly bool sendInBackground;
    internal readonly bool launchDeferredDeeplink;
#pragma warning restore IDE1006
    /// <summary>
    /// A copy, so later changes to the settings object do not reach this module.
    /// </summary>
    private readonly Dictionary<string, string> _evname2Token;

    private bool _enteredGame;
    private AttributionAgent? _adjust;

    private SDKModAdjust(SdkSettings settings)
    {
        appToken = settings.AppToken;
        logLevel = settings.LogLevel;
        eventBuffering = settings.EventBuffering;
        sendInBackground = settings.SendInBackground;
        launchDeferredDeeplink = settings.LaunchDeferredDeeplink;
        _evname2Token = new Dictionary<string, string>(settings.EventTokens, StringComparer.Ordinal);
    }

    internal static object? CreateInstance() => new SDKModAdjust(SdkSettings.Current);

    public void ReqInit()
    {
        var go = new SceneObject("Adjust");
        SceneObject.DontDestroyOnLoad(go);
        _adjust = go.AddComponent<AttributionAgent>();
        // A malformed app token was reported when the settings were read; the service stays off without one.
        if (appToken is not null)
        {
            // The level counts twice: as LogLevel, and in a constructor argument that is true only
            // for Suppress.
            var config = new AttributionConfig(appToken, AttributionConfig.EnvironmentProduction, logLevel == AttributionLogLevel.Suppress)
            {
                LogLevel = logLevel,
                SendInBackground = sendInBackground,
                EventBuffering = eventBuffering,
                LaunchDeferredDeeplink = launchDeferredDeeplink,
            };
            _adjust.Launch(SdkServices.Attribution, config);
        }
        SDKManager.NotifyInitSuccess();
    }

    public void EvCreateRole(IDictionary<string, string> param) => Track(EvCreateRoleName, null);

    /// <summary>
    /// Only the first call on this instance goes to Track; entering the game again sends nothing.
    /// </summary>
    public void EvRoleEnterGame(IDictionary<string, string> param)
    {
        if (_enteredGame)
            return;
        Track(EvRoleEnterGameName, null);
        _enteredGame = true;
    }

    public void EvRoleUpdate(IDictionary<string, string> param)
    {
    }

    public void EvCustom(string evName, IDictionary<string, string> param)
    {
        // The null test comes first because a dictionary lookup throws on a null key.
        if (evName is null || !_evname2Token.ContainsKey(evName))
            return;
        Track(evName, param);
    }

    private void Track(string evName, IDictionary<string, string>? callbackParameters)
    {
        if (!_evname2Token.TryGetValue(evName, out var token) || !Component.Exists(_adjust))
            return;
        var attributionEvent = new AttributionEvent(token);
        // Null parameters become an empty array, so the loop adds nothing.
        foreach (var (key, value) in callbackParameters ?? (IEnumerable<KeyValuePair<string, string>>)[])
            attributionEvent.AddCallbackParameter(key, value);
        // Without an app token the agent exists but was not launched, so the event gets this far
        // and the agent's own Started check drops it.
        _adjust!.Track(attributionEvent);
    }
}
