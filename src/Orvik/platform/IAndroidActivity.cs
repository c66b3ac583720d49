namespace Orvik;

/// <summary>
/// The current Android activity, reached through the Java bridge. Every call throws when a step on the Java side
/// fails (no activity, class or method missing, a Java exception); the message says why.
/// </summary>
public interface IAndroidActivity
{
    /// <summary><c>Settings$Secure.getString(activity.getContentResolver(), name)</c>; null when unset.</summary>
    string? GetSecureSetting(string name);

    /// <summary><c>activity.getResources().getConfiguration().locale.getCountry()</c>.</summary>
    string GetLocaleCountry();

    /// <summary>Loads <paramref name="className"/> and calls its static <paramref name="method"/>(activity), which returns text.</summary>
    string? CallStaticWithActivity(string className, string method);
}
