namespace Orvik.DemoServer;

/// <summary>
/// The account a client binds at login: the binding path the SDK reported
/// ("/account_bind?bind_type=…&amp;account_type=…&amp;account_uid=…") and the signed token it came with. The path
/// is trusted only as far as the token proves it: the token must check out and name the same provider and account.
/// </summary>
public sealed record AccountBinding(string BindType, string AccountType, string AccountUid, string? Name)
{
    public const int MaxPathLength = 512;

    /// <summary>The binding the path and token prove, or the reason the login is refused.</summary>
    public static (AccountBinding? Binding, string? Error) Check(SdkServerOptions options, string path, string? token, DateTimeOffset now)
    {
        if (path.Length > MaxPathLength || !path.StartsWith("/account_bind?", StringComparison.Ordinal))
            return (null, "not an account binding path");
        string? bindType = null, accountType = null, accountUid = null;
        foreach (var pair in path["/account_bind?".Length..].Split('&'))
        {
            var eq = pair.IndexOf('=');
            if (eq < 0)
                return (null, "not an account binding path");
            var (key, value) = (pair[..eq], pair[(eq + 1)..]);
            switch (key)
            {
                case "bind_type" when bindType is null:
                    bindType = value;
                    break;
                case "account_type" when accountType is null:
                    accountType = value;
                    break;
                case "account_uid" when accountUid is null:
                    accountUid = value;
                    break;
                default:
                    return (null, "not an account binding path");
            }
        }
        if (bindType is null || string.IsNullOrEmpty(accountType) || string.IsNullOrEmpty(accountUid))
            return (null, "not an account binding path");
        var (claims, error) = IdentityTokens.Verify(options, token, now);
        if (claims is null)
            return (null, "account token rejected: " + error);
        if (claims.Provider != accountType || claims.Subject != accountUid)
            return (null, "account token rejected: it is for another account");
        return (new AccountBinding(bindType, accountType, accountUid, claims.Name), null);
    }
}
