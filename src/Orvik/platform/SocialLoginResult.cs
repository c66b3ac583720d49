namespace Orvik;

/// <summary>How a social login ended: cancelled, failed with an error, or with an access token.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, SocialAccessToken? AccessToken);
