/*
 * Gives each sign-in outcome an explicit number, so declaration order does not matter.
 */
namespace Orvik;

/// <summary>Why a sign-in failed.</summary>
public enum SignInStatus
{
    Success = 0,
    DeveloperError = 10,
    Error = 13,
    Interrupted = 14,
    InternalError = 8,
    InvalidAccount = 5,
    NetworkError = 7,
    SignInRequired = 4,
    Timeout = 15,
}
