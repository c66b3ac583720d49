namespace Orvik.Desktop;

/// <summary>Installs the desktop's device facilities into the framework.</summary>
public static class DesktopPlatform
{
    public static void Install(string persistentDataPath)
    {
        PlatformServices.Device = new DesktopDevice(persistentDataPath);
        PlatformServices.Android = new DesktopAndroidActivity();
        PlatformServices.Ios = new DesktopIosDevice();
    }
}
