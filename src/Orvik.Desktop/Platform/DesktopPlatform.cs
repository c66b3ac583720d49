/*
 * Fills the static device, Android and iOS slots of PlatformServices, so a later install replaces
 * the earlier one; the path overload builds the device first.
 */
namespace Orvik.Desktop;

/// <summary>Installs the desktop's device facilities into the framework.</summary>
public static class DesktopPlatform
{
    public static void Install(string persistentDataPath) => Install(new DesktopDevice(persistentDataPath));

    public static void Install(DesktopDevice device)
    {
        PlatformServices.Device = device;
        PlatformServices.Android = new DesktopAndroidActivity();
        PlatformServices.Ios = new DesktopIosDevice();
    }
}
