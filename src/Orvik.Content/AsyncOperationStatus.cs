namespace Orvik.Content;

/// <summary>State of an operation handle.</summary>
public enum AsyncOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
