namespace Orvik;

/// <summary>A signed-in account: its id on the service, its display name and, when asked for, a signed ID token.</summary>
public sealed record SignInUser(string UserId, string? DisplayName, string? IdToken);
