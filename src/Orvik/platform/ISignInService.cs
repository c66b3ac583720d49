namespace Orvik;

/// <summary>
/// The account sign-in service. <see cref="SignIn"/> completes asynchronously, on any thread, with the signed-in
/// user, as cancelled when the player backed out, or faulted with <see cref="SignInException"/>s.
/// </summary>
public interface ISignInService
{
    /// <summary>The global configuration the next sign-in uses; null until set.</summary>
    SignInConfiguration? Configuration { get; set; }

    Task<SignInUser> SignIn();

    void SignOut();
}
