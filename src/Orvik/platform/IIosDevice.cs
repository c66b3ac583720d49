namespace Orvik;

/// <summary>iOS device facilities.</summary>
public interface IIosDevice
{
    /// <summary>The identifier for vendor; empty when the system has none.</summary>
    string IdentifierForVendor { get; }
}
