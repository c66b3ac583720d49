namespace Orvik.EndToEnd.Tests.Support;

/// <summary>
/// A table of window tests that need a virtual X server (and any further X programs it names); skipped, saying
/// why, on machines without them.
/// </summary>
public sealed class XvfbTheoryAttribute : Orvik.TestSupport.SkipShownTheoryAttribute
{
    public XvfbTheoryAttribute(params string[] programs)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Xvfb, which runs on Linux only.";
            return;
        }
        foreach (var program in programs.Prepend("Xvfb"))
        {
            if (XvfbServer.FindProgram(program) is null)
            {
                Skip = $"{program} is not installed (apt-get install xvfb xauth xdotool); this window test cannot run.";
                return;
            }
        }
    }
}
