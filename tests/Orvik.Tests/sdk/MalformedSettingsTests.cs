namespace Orvik.Tests.Sdk;

/// <summary>Malformed deployment settings at init: one error line each, the rest of the SDK working.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class MalformedSettingsTests : IDisposable
{
    private readonly SdkBed _bed = new("""{ "attribution": { "appToken": "NOT-A-TOKEN" }, "signIn": { "webClientId": 42 } }""");

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void EachMalformedValueIsOneErrorLineAndOnlyItsFeatureStaysOff()
    {
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        var errors = _bed.Errors.Where(e => e.StartsWith("Failed to read SDK setting", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, e => e.Contains("'attribution.appToken'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'signIn.webClientId'", StringComparison.Ordinal));
        // No app token: the attribution service never starts and events go nowhere.
        Assert.Empty(_bed.Attribution.Starts);
        _bed.Lua("Orvik.SDKManager.EvCreateRole({})");
        Assert.Empty(_bed.Attribution.Events);
        // No client id reaches the sign-in service, which fails the sign-in as the real one would.
        _bed.Listen();
        _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'google', bindType = 'b' })");
        Assert.Null(_bed.SignIn.Configuration!.WebClientId);
        Assert.True(SDKManager.Enabled);
    }
}
