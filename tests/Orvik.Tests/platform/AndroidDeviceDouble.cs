/*
 * Reports an Android device with a settable identifier, so Android branches run on any machine.
 */
namespace Orvik.Tests.Platform;

internal sealed class AndroidDeviceDouble : IDevicePlatform
{
    public bool IsEditor => false;

    public bool IsAndroid => true;

    public bool IsIos => false;

    public string DeviceUniqueIdentifier { get; init; } = "platform-id-7";
}
