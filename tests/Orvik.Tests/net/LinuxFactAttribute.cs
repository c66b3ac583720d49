namespace Orvik.Tests.Net;

/// <summary>A fact that needs Linux (POSIX signals sent by number).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Sends POSIX signals by their Linux numbers; runs on Linux only.";
    }
}
