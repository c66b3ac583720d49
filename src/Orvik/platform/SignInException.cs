namespace Orvik;

/// <summary>A sign-in error reported by the service, with its status.</summary>
public sealed class SignInException : Exception
{
    public SignInException(SignInStatus status, string message, Exception? inner = null)
        : base(message, inner) => Status = status;

    public SignInStatus Status { get; }
}
