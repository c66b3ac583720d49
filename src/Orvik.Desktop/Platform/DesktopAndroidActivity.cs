namespace Orvik.Desktop;

/// <summary>The desktop has no Android activity: every query fails with the same message.</summary>
public sealed class DesktopAndroidActivity : IAndroidActivity
{
    internal const string NotAndroid = "Failed to reach the Android activity: this desktop is not an Android device.";

    public string? GetSecureSetting(string name) => throw new PlatformNotSupportedException(NotAndroid);

    public string GetLocaleCountry() => throw new PlatformNotSupportedException(NotAndroid);

    public string? CallStaticWithActivity(string className, string method) => throw new PlatformNotSupportedException(NotAndroid);
}
