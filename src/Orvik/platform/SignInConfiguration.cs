namespace Orvik;

/// <summary>How the sign-in service signs the player in.</summary>
public sealed class SignInConfiguration
{
    /// <summary>The game's web client id registered with the sign-in service.</summary>
    public string? WebClientId { get; set; }

    /// <summary>Ask for a signed ID token the game server can check.</summary>
    public bool RequestIdToken { get; set; }

    /// <summary>Sign in through the platform's game service instead of an account.</summary>
    public bool UseGameSignIn { get; set; }
}
