namespace Orvik.EndToEnd.Tests.Support;

/// <summary>A test that needs a virtual X server; skipped, saying why, on machines without Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Xvfb, which runs on Linux only.";
        else if (XvfbServer.FindProgram() is null)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth); the window test cannot run.";
    }
}
