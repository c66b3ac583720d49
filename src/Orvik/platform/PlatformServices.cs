using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The device facilities the framework reaches the outside world through. The program installs its platform's
/// implementations at start; until then the device is the engine's (its flags and identifier) and has neither
/// an Android activity nor iOS facilities.
/// </summary>
public static class PlatformServices
{
    private static IDevicePlatform? _device;

    public static IDevicePlatform Device
    {
        get => _device ?? EngineDevice.Instance;
        set => _device = value;
    }

    /// <summary>The current Android activity; null on every other device.</summary>
    public static IAndroidActivity? Android { get; set; }

    /// <summary>iOS facilities; null on every other device.</summary>
    public static IIosDevice? Ios { get; set; }

    /// <summary>The on-screen keyboard; null on a device without one (a desktop that does not play a phone).</summary>
    public static ISoftKeyboard? Keyboard { get; set; }

    internal static void ResetForTests()
    {
        _device = null;
        Android = null;
        Ios = null;
        Keyboard = null;
    }

    private sealed class EngineDevice : IDevicePlatform
    {
        public static readonly EngineDevice Instance = new();

        public bool IsEditor => Application.IsEditor;

        public bool IsAndroid => Application.IsAndroid;

        public bool IsIos => Application.IsIos;

        public string DeviceUniqueIdentifier => Application.DeviceUniqueIdentifier;
    }
}
