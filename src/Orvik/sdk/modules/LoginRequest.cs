namespace Orvik;

/// <summary>The keys the login modules read from the scripts' request maps, and the binding path they report.</summary>
internal static class LoginRequest
{
    public const string Type = "type";
    public const string BindType = "bindType";

    /// <summary>Reads "type" and, for a login, "bindType"; a missing key fails before anything starts.</summary>
    public static (string Type, string? BindType) Read(IDictionary<string, string> param, bool login)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (!param.TryGetValue(Type, out var type))
            throw new ArgumentException($"Failed to {(login ? "log in" : "log out")}: the request has no '{Type}'.");
        string? bindType = null;
        if (login && !param.TryGetValue(BindType, out bindType))
            throw new ArgumentException($"Failed to log in: the request has no '{BindType}'.");
        return (type, bindType);
    }

    /// <summary>"/account_bind?bind_type=…&amp;account_type=…&amp;account_uid=…", plain concatenation.</summary>
    public static string BindPath(string? bindType, string accountType, string accountUid) =>
        "/account_bind?bind_type=" + bindType + "&account_type=" + accountType + "&account_uid=" + accountUid;
}
