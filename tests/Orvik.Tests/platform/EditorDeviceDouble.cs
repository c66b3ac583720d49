namespace Orvik.Tests.Platform;

/// <summary>The development editor: the SDK modules do not start, so the sample game goes straight to its menu.</summary>
internal sealed class EditorDeviceDouble : IDevicePlatform
{
    public bool IsEditor => true;

    public bool IsAndroid => false;

    public bool IsIos => false;

    public string DeviceUniqueIdentifier => "editor";
}
