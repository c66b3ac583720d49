namespace Orvik;

/// <summary>The logged-in user's id and the signed token that proves it.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString);
