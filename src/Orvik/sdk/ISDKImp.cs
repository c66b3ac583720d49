namespace Orvik;

/// <summary>
/// A platform SDK module that <see cref="SDKManager"/> creates and starts. Every concrete module also has a
/// static, non-public <c>CreateInstance()</c> factory, listed in <see cref="SDKModuleRegistry"/>.
/// </summary>
internal interface ISDKImp
{
    /// <summary>Starts the SDK; reports success once with <see cref="SDKManager.NotifyInitSuccess"/>.</summary>
    void ReqInit();
}
