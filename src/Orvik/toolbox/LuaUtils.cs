using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Small queries and conversions Lua cannot do itself: build target, device identifiers, hardware address,
/// country, name resolution, regular expressions, emoji, enumerations and types, UI root set-up. Stateless;
/// main thread only.
/// </summary>
public static class LuaUtils
{
    /// <summary>Java class of the maker's companion library that computes a device identifier.</summary>
    internal const string CompanionClass = "com.tarnwell.zentak.AndroidTool";

    private const string NoActivity = "Failed to reach the Android activity: this device has none.";

    /// <summary>What the program was built for; Lua receives the three flags as results.</summary>
    public static void RuntimeType(out bool isEditor, out bool isAndroid, out bool isIos)
    {
        var device = PlatformServices.Device;
        isEditor = device.IsEditor;
        isAndroid = device.IsAndroid;
        isIos = device.IsIos;
    }

    /// <summary>True when the runtime type of <paramref name="obj"/> is exactly <paramref name="type"/>.</summary>
    public static bool IsTypeOf(object? obj, Type type) => obj is not null && obj.GetType() == type;

    /// <summary>True when <paramref name="pattern"/> matches somewhere in <paramref name="str"/>, ignoring case.</summary>
    public static bool IsRegMatch(string str, string pattern) =>
        Regex.IsMatch(str, pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// The object's text form; a host enumeration value gives its member name. Enumeration values reach Lua as
    /// integers, so from Lua this gives the number's text.
    /// </summary>
    public static string ObjectToString(object enumVal)
    {
        ArgumentNullException.ThrowIfNull(enumVal);
        return Convert.ToString(enumVal, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// The number of an enumeration value. Lua holds enumeration values as integers (<c>Engine.KeyCode.Escape</c>),
    /// so an integral number is accepted as it is.
    /// </summary>
    public static int EnumToInt(object e)
    {
        ArgumentNullException.ThrowIfNull(e);
        try
        {
            return e switch
            {
                Enum value => Convert.ToInt32(value, CultureInfo.InvariantCulture),
                long or int or short or sbyte or byte or ushort or uint or ulong => Convert.ToInt32(e, CultureInfo.InvariantCulture),
                double d when double.IsInteger(d) => checked((int)d),
                _ => throw new ArgumentException($"Failed to convert '{e}' to an enumeration number: enumeration value or integer expected, got {e.GetType().Name}.", nameof(e)),
            };
        }
        catch (OverflowException)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e, $"Failed to convert '{e}' to an enumeration number: it does not fit 32 bits.");
        }
    }

    /// <summary>Shows a tip in the authoring editor; device builds show nothing.</summary>
    public static void ShowEditorTip(string msg, string viewName, float duration = 0.5f)
    {
    }

    /// <summary>
    /// Sets up a UI root: the canvas of <paramref name="go"/> gets render mode <paramref name="rmode"/> (0 overlay,
    /// 1 camera, 2 world) and <paramref name="uiCamera"/>; its scaler scales with the screen size from the design
    /// resolution, matching width (0) to height (1) by <paramref name="matchWH"/>. Returns the canvas.
    /// </summary>
    public static Canvas InitCanvasComponent(SceneObject go, Camera? uiCamera, float designW, float designH,
        float matchWH = 0.5f, int rmode = 1)
    {
        ArgumentNullException.ThrowIfNull(go);
        // Both are looked up before anything changes, so a refused call leaves the object as it was.
        var canvas = go.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"Failed to set up the canvas of '{go.Name}': it has no Canvas component.");
        var scaler = go.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"Failed to set up the canvas of '{go.Name}': it has no CanvasScaler component.");
        if (!Enum.IsDefined((RenderMode)rmode))
            throw new ArgumentOutOfRangeException(nameof(rmode), rmode, $"Failed to set up the canvas of '{go.Name}': render mode {rmode} does not exist.");
        canvas.RenderMode = (RenderMode)rmode;
        canvas.WorldCamera = uiCamera;
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(designW, designH);
        scaler.MatchWidthOrHeight = matchWH;
        return canvas;
    }

    /// <summary>
    /// Resolves <paramref name="address"/> (the device's own host name when empty) and returns the first address in
    /// its standard text form. Blocks until resolution ends; failures are raised.
    /// </summary>
    public static string GetHostAddresses(string address)
    {
        var name = string.IsNullOrEmpty(address) ? Dns.GetHostName() : address;
        var addresses = Dns.GetHostAddresses(name);
        if (addresses.Length == 0)
            throw new InvalidOperationException($"Failed to resolve '{name}': the resolver returned no address.");
        return addresses[0].ToString();
    }

    /// <summary>The secure setting "android_id" (null when the device has it unset); the empty text when it cannot be read.</summary>
    public static string? GetAndroidID()
    {
        try
        {
            return RequireActivity().GetSecureSetting("android_id");
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
            return "";
        }
    }

    /// <summary>The iOS identifier for vendor; the empty text on other devices.</summary>
    public static string GetIDFV() => PlatformServices.Ios?.IdentifierForVendor ?? "";

    /// <summary>The companion library's device identifier, else the platform's device identifier.</summary>
    public static string GetDeviceIDSafe()
    {
        var platformId = PlatformServices.Device.DeviceUniqueIdentifier;
        var id = platformId;
        try
        {
            id = RequireActivity().CallStaticWithActivity(CompanionClass, "GetDeviceId");
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
        return string.IsNullOrEmpty(id) ? platformId : id;
    }

    /// <summary>
    /// The first wireless LAN interface's hardware address; failing that the last Ethernet one's; failing that the
    /// first non-empty one. Twelve uppercase hex digits, or the empty text.
    /// </summary>
    public static string GetMacAddress() => GetMacAddress(NetworkInterface.GetAllNetworkInterfaces());

    internal static string GetMacAddress(IEnumerable<NetworkInterface> interfaces)
    {
        var found = "";
        foreach (var nic in interfaces)
        {
            var type = nic.NetworkInterfaceType;
            var mac = nic.GetPhysicalAddress().ToString();
            if (type == NetworkInterfaceType.Wireless80211)
                return mac;
            if (type == NetworkInterfaceType.Ethernet || found.Length == 0)
                found = mac;
        }
        return found;
    }

    /// <summary>True for one half of a surrogate pair (where most emoji lie) and for the dingbats U+2702–U+27B0.</summary>
    public static bool BeEmoji(char addedChar)
    {
        var text = addedChar.ToString();
        return Regex.IsMatch(text, @"\p{Cs}") || Regex.IsMatch(text, "[\u2702-\u27B0]");
    }

    /// <summary>The country of the activity's locale (ISO 3166 two letters, or empty); the empty text when it cannot be read.</summary>
    public static string GetCountryCode()
    {
        try
        {
            return RequireActivity().GetLocaleCountry();
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
            return "";
        }
    }

    private static IAndroidActivity RequireActivity() =>
        PlatformServices.Android ?? throw new PlatformNotSupportedException(NoActivity);
}
