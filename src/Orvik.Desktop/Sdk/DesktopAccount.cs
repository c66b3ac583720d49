namespace Orvik.Desktop;

/// <summary>An account the identity endpoint offers: its id on the service and its display name.</summary>
internal sealed record DesktopAccount(string Uid, string Name);
