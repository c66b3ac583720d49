namespace Orvik.DemoServer;

/// <summary>What a checked token says.</summary>
public sealed record IdentityClaims(string? Issuer, string? Audience, string? Provider, string? Subject, string? Name, long? IssuedAt, long? Expires);
