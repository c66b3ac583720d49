namespace Orvik.Desktop;

/// <summary>A signed-in account with the token the identity endpoint signed for it.</summary>
internal sealed record IdentityGrant(string Uid, string Name, string IdToken);
