namespace Orvik.Desktop;

/// <summary>The desktop has no identifier for vendor.</summary>
public sealed class DesktopIosDevice : IIosDevice
{
    public string IdentifierForVendor => "";
}
