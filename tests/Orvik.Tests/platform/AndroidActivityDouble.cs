namespace Orvik.Tests.Platform;

/// <summary>Answers as an Android activity would; a null answer stands for the Java side throwing.</summary>
internal sealed class AndroidActivityDouble : IAndroidActivity
{
    public string? AndroidId { get; init; } = "9774d56d682e549c";

    public string? Country { get; init; } = "DE";

    /// <summary>What the companion class's GetDeviceId returns; <see cref="CompanionMissing"/> makes loading it fail.</summary>
    public string? CompanionId { get; init; } = "companion-id-1";

    public bool CompanionMissing { get; init; }

    /// <summary>The secure setting is read but unset: the Java side answers null.</summary>
    public bool AndroidIdUnset { get; init; }

    public List<string> Calls { get; } = [];

    public string? GetSecureSetting(string name)
    {
        Calls.Add("secure " + name);
        if (AndroidIdUnset)
            return null;
        return AndroidId ?? throw new InvalidOperationException("java.lang.SecurityException: no access to " + name);
    }

    public string GetLocaleCountry() =>
        Country ?? throw new InvalidOperationException("java.lang.NullPointerException: locale is null");

    public string? CallStaticWithActivity(string className, string method)
    {
        Calls.Add(className + "." + method);
        if (CompanionMissing)
            throw new InvalidOperationException("java.lang.ClassNotFoundException: " + className);
        return CompanionId;
    }
}
