/*
 * Checks the helper functions that Lua scripts call for device identity, type and text queries,
 * network addresses and canvas setup. Most tests evaluate a script expression through PlatformBed,
 * so argument conversion and error translation are covered along with the function; a few call
 * LuaUtils directly. A test picks its platform by calling AsAndroid first, or leaves the bed's
 * reset state in place. Failures that a helper absorbs are looked for in the bed's Info messages,
 * and those it raises arrive as LuaException. The bed changes static services, hence the shared
 * collection and the disposal after each test.
 */
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik.Tests.Platform;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaUtilsTests : IDisposable
{
    private readonly PlatformBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void RuntimeType_ReturnsTheBuildFlagsAsThreeResults()
    {
        const string chunk = "return Orvik.LuaUtils.RuntimeType()";
        // Run is used because it keeps all the results of a chunk. With no device double installed
        // all three flags are false; on Android only the second is true.
        Assert.Equal([false, false, false], _bed.Run(chunk));

        _bed.AsAndroid();
        Assert.Equal([false, true, false], _bed.Run(chunk));
    }

    [Fact]
    public void AndroidQueries_AnswerFromTheActivity()
    {
        var activity = _bed.AsAndroid();

        Assert.Equal("9774d56d682e549c", _bed.Eval("Orvik.LuaUtils.GetAndroidID()"));
        Assert.Equal("DE", _bed.Eval("Orvik.LuaUtils.GetCountryCode()"));
        Assert.Equal("companion-id-1", _bed.Eval("Orvik.LuaUtils.GetDeviceIDSafe()"));
        Assert.Equal("", LuaUtils.GetIDFV());
        // Just two calls are listed because the double does not record the country query, and
        // GetIDFV asks the activity for nothing recorded here.
        Assert.Equal(["secure android_id", "com.tarnwell.zentak.AndroidTool.GetDeviceId"], activity.Calls);
        Assert.Empty(_bed.Infos);
    }

    [Fact]
    public void UnsetAndroidId_IsNilWithoutALoggedFailure()
    {
        // A null answer is a valid result and reaches Lua as nil. A throwing activity is handled
        // differently: it gives empty text and a logged message.
        _bed.AsAndroid(new AndroidActivityDouble { AndroidIdUnset = true });

        Assert.Null(_bed.Eval("Orvik.LuaUtils.GetAndroidID()"));
        Assert.Empty(_bed.Infos);
    }

    [Theory]
    [InlineData(true, "companion-id-1", "platform-id-7", "java.lang.ClassNotFoundException: com.tarnwell.zentak.AndroidTool")]
    [InlineData(false, "", "platform-id-7", null)]
    [InlineData(false, null, "platform-id-7", null)]
    public void DeviceIdSafe_FallsBackToThePlatformIdentifier(bool missing, string? companion, string expected, string? logged)
    {
        // Three ways to lose the companion's identifier lead to the same fallback, but only the
        // throwing one is logged. Empty and null answers are passed over silently.
        _bed.AsAndroid(new AndroidActivityDouble { CompanionMissing = missing, CompanionId = companion });

        Assert.Equal(expected, _bed.Eval("Orvik.LuaUtils.GetDeviceIDSafe()"));
        Assert.Equal(logged is null ? [] : [logged], _bed.Infos);
    }

    [Fact]
    public void FailingAndroidQueries_LogTheirMessageAndReturnEmpty()
    {
        // Null here makes the double throw from both queries, unlike AndroidIdUnset, which makes
        // it return null.
        _bed.AsAndroid(new AndroidActivityDouble { AndroidId = null, Country = null });

        Assert.Equal("", LuaUtils.GetAndroidID());
        Assert.Equal("", LuaUtils.GetCountryCode());
        Assert.Equal(["java.lang.SecurityException: no access to android_id", "java.lang.NullPointerException: locale is null"], _bed.Infos);
    }

    [Fact]
    public void WithoutAnActivity_AndroidQueriesLogAndTheEngineIdentifierIsUsed()
    {
        // AsAndroid is not called, so there is no activity to ask. Each of the three queries logs
        // that once, and the device identifier comes from the options PlatformBed gave the engine.
        Assert.Equal("", LuaUtils.GetAndroidID());
        Assert.Equal("", LuaUtils.GetCountryCode());
        Assert.Equal("engine-id", _bed.Eval("Orvik.LuaUtils.GetDeviceIDSafe()"));
        Assert.Equal(3, _bed.Infos.Count(m => m.Contains("Android activity", StringComparison.Ordinal)));
    }

    [Fact]
    public void TypeAndTextQueries()
    {
        _bed.Lua.Global.Set("button", new SceneObject("b").AddComponent<Button>());

        Assert.Equal(true, _bed.Eval("Orvik.LuaUtils.IsTypeOf(button, Engine.UI.Button)"));
        Assert.Equal(false, _bed.Eval("Orvik.LuaUtils.IsTypeOf(button, Engine.UI.Selectable)"));
        Assert.Equal(false, _bed.Eval("Orvik.LuaUtils.IsTypeOf(nil, Engine.UI.Button)"));
        // Matching ignores case and treats the second argument as a regular expression that may
        // match part of the text; the anchored pattern in the next case shows that it is not a
        // plain substring search.
        Assert.Equal(true, _bed.Eval("Orvik.LuaUtils.IsRegMatch('Hello', 'hello')"));
        Assert.Equal(true, _bed.Eval("Orvik.LuaUtils.IsRegMatch('say Hello there', '^say h')"));
        Assert.Equal(false, _bed.Eval("Orvik.LuaUtils.IsRegMatch('Hello', 'bye')"));
        Assert.Equal("ScreenSpaceCamera", LuaUtils.ObjectToString(RenderMode.ScreenSpaceCamera));
        Assert.Equal(2, LuaUtils.EnumToInt(RenderMode.WorldSpace));
        // Enumeration values are integers in Lua.
        Assert.Equal((long)KeyCode.Escape, _bed.Eval("Orvik.LuaUtils.EnumToInt(Engine.KeyCode.Escape)"));
        // The enumeration has already become an integer when it comes from Lua, so the text is its
        // digits. Called from C# above, the same function gives the member's name.
        Assert.Equal(((int)KeyCode.Escape).ToString(CultureInfo.InvariantCulture), _bed.Eval("Orvik.LuaUtils.ObjectToString(Engine.KeyCode.Escape)"));
        Assert.Equal("2.5", _bed.Eval("Orvik.LuaUtils.ObjectToString(2.5)"));
        Assert.Contains("integer expected, got String", Assert.Throws<LuaException>(() => _bed.Eval("Orvik.LuaUtils.EnumToInt('x')")).Message);
        // 1 << 40 is a valid Lua integer but too wide for the C# int, and it is refused instead of
        // being cut down to its low bits.
        Assert.Contains("does not fit 32 bits", Assert.Throws<LuaException>(() => _bed.Eval("Orvik.LuaUtils.EnumToInt(1 << 40)")).Message);
        // Passes as long as the call does not raise.
        _bed.Run("Orvik.LuaUtils.ShowEditorTip('tip', 'view')");
    }

    [Theory]
    [InlineData(0xD83D, true)]
    [InlineData(0xDE00, true)]
    [InlineData(0x2705, true)]
    [InlineData(0x2702, true)]
    [InlineData(0x27B0, true)]
    [InlineData(0x2701, false)]
    [InlineData(0x27B1, false)]
    [InlineData('A', false)]
    public void BeEmoji(int code, bool expected)
    {
        // The function sees one UTF-16 code unit at a time, so either half of a surrogate pair
        // counts: U+1F600 is 0xD83D followed by 0xDE00. The other accepted range runs from 0x2702
        // to 0x27B0 with both ends included, and the cases sit on and just outside them.
        Assert.Equal(expected, _bed.Eval($"Orvik.LuaUtils.BeEmoji({code})"));
    }

    [Fact]
    public void HostAddresses_OwnNameWhenEmpty_AndResolverErrorsRaised()
    {
        var own = Dns.GetHostAddresses(Dns.GetHostName()).Select(a => a.ToString());
        // A machine may have several addresses, so the result only has to be one of them.
        Assert.Contains((string)_bed.Eval("Orvik.LuaUtils.GetHostAddresses('')")!, own);
        Assert.Contains((string)_bed.Eval("Orvik.LuaUtils.GetHostAddresses('127.0.0.1')")!, new[] { "127.0.0.1" });

        // The .invalid top-level domain is reserved and does not resolve, which makes the failure
        // repeatable.
        Assert.Throws<LuaException>(() => _bed.Eval("Orvik.LuaUtils.GetHostAddresses('no-such-host.invalid')"));
    }

    /// <summary>
    /// The expected address follows a ranking: the first wireless adapter, else the last Ethernet
    /// one, else the first with a non-empty address. In the second case the loopback has no address
    /// and the later Ethernet wins, giving 0A0000000002; in the last, Ethernet beats the PPP
    /// adapters on both sides of it. No adapters gives empty text.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, string)[], string> MacCases => new()
    {
        { [], "" },
        { [(NetworkInterfaceType.Loopback, ""), (NetworkInterfaceType.Ethernet, "0A0000000001"), (NetworkInterfaceType.Ethernet, "0A0000000002")], "0A0000000002" },
        { [(NetworkInterfaceType.Ethernet, "0A0000000001"), (NetworkInterfaceType.Wireless80211, "0B0000000001"), (NetworkInterfaceType.Wireless80211, "0B0000000002")], "0B0000000001" },
        { [(NetworkInterfaceType.Loopback, ""), (NetworkInterfaceType.Ppp, "0C0000000001"), (NetworkInterfaceType.Ppp, "0C0000000002")], "0C0000000001" },
        { [(NetworkInterfaceType.Ppp, "0C0000000001"), (NetworkInterfaceType.Ethernet, "0A0000000001"), (NetworkInterfaceType.Ppp, "0C0000000002")], "0A0000000001" },
    };

    [Theory]
    [MemberData(nameof(MacCases))]
    public void MacAddress_PrefersWirelessThenLastEthernetThenFirstNonEmpty((NetworkInterfaceType, string)[] nics, string expected)
    {
        Assert.Equal(expected, LuaUtils.GetMacAddress(nics.Select(n => new NetworkInterfaceDouble(n.Item1, n.Item2))));
    }

    [Fact]
    public void MacAddress_OfThisMachineIsTwelveHexDigitsOrEmpty()
    {
        // A machine without a usable adapter is allowed for by the optional group; otherwise the
        // digits are upper case without separators.
        Assert.Matches("^([0-9A-F]{12})?$", LuaUtils.GetMacAddress());
    }

    [Fact]
    public void InitCanvasComponent_SetsUpCanvasAndScaler()
    {
        var root = new SceneObject("UIRoot");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        _bed.Lua.Global.Set("root", root);
        _bed.Lua.Global.Set("cam", camera);

        // The match value is left out here and comes out as 0.5. Passing a camera selects camera
        // space.
        Assert.Same(canvas, _bed.Eval("Orvik.LuaUtils.InitCanvasComponent(root, cam, 1080, 1920)"));
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(camera, canvas.WorldCamera);
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.UIScaleMode);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), scaler.ReferenceResolution);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);

        // The same root is set up again, so this also shows that earlier values are replaced: nil
        // clears the camera and switches to overlay, and the fifth argument becomes the match
        // value.
        _bed.Run("Orvik.LuaUtils.InitCanvasComponent(root, nil, 800, 600, 1, 0)");
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Null(canvas.WorldCamera);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void InitCanvasComponent_WithoutScaler_RaisesAndChangesNothing()
    {
        var root = new SceneObject("Bare");
        var canvas = root.AddComponent<Canvas>();
        _bed.Lua.Global.Set("root", root);

        var e = Assert.Throws<LuaException>(() => _bed.Run("Orvik.LuaUtils.InitCanvasComponent(root, nil, 800, 600)"));
        Assert.Contains("'Bare': it has no CanvasScaler component", e.Message, StringComparison.Ordinal);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);

        // This object lacks both components and the message names Canvas, so the canvas is looked
        // for before the scaler.
        e = Assert.Throws<LuaException>(() => _bed.Run("Orvik.LuaUtils.InitCanvasComponent(Engine.SceneObject('empty'), nil, 800, 600)"));
        Assert.Contains("'empty': it has no Canvas component", e.Message, StringComparison.Ordinal);
    }
}
