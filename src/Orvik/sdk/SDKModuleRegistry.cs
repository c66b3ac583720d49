namespace Orvik;

/// <summary>
/// The module factories <see cref="SDKManager.ReqInit"/> calls, in the modules' declaration order; that order is
/// the order of every fan-out. Adding a module is adding its class and its line here.
/// </summary>
internal static class SDKModuleRegistry
{
    internal static readonly Func<object?>[] Default =
    [
        SDKModAdjust.CreateInstance,
        SDKModFacebook.CreateInstance,
        SDKModFirebaseMsg.CreateInstance,
        SDKModGoogleSignIn.CreateInstance,
    ];

    /// <summary>The factories in use; tests put their own modules here.</summary>
    internal static IReadOnlyList<Func<object?>> Factories { get; set; } = Default;
}
