namespace Orvik;

/// <summary>
/// The push messaging service. Its tasks and both events may complete or fire on any thread, as the service's own
/// connection delivers them.
/// </summary>
public interface IPushService
{
    /// <summary>Checks (and where it can, fixes) what the service needs on this device.</summary>
    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>A registration token was issued or refreshed.</summary>
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    /// <summary>A data message reached the running game.</summary>
    event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>The current registration token, once the service has one.</summary>
    Task<string> GetTokenAsync();
}
