namespace Orvik;

/// <summary>What the program was built for and the device's own identifier.</summary>
public interface IDevicePlatform
{
    /// <summary>Running inside the authoring editor.</summary>
    bool IsEditor { get; }

    /// <summary>An Android build.</summary>
    bool IsAndroid { get; }

    /// <summary>An iOS build.</summary>
    bool IsIos { get; }

    /// <summary>The platform's unique identifier of this device; stable across runs.</summary>
    string DeviceUniqueIdentifier { get; }
}
