namespace Orvik.Desktop;

/// <summary>The identity endpoint could not be reached or refused the request; the status says which.</summary>
internal sealed class IdentityException(SignInStatus status, string message, Exception? inner = null) : Exception(message, inner)
{
    public SignInStatus Status { get; } = status;
}
