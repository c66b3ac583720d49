using Orvik.Engine.UI;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>
/// A window test of Chinese or Japanese text: needs a virtual X server, xdotool and an installed font with those
/// characters; skipped, saying why, on machines without them.
/// </summary>
public sealed class CjkWindowFactAttribute : FactAttribute
{
    public CjkWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Xvfb, which runs on Linux only.";
        else if (new[] { "Xvfb", "xdotool" }.FirstOrDefault(p => XvfbServer.FindProgram(p) is null) is { } missing)
            Skip = $"{missing} is not installed (apt-get install xvfb xauth xdotool); this window test cannot run.";
        else if (FontLibrary.FallbackFor('我') is null || FontLibrary.FallbackFor('ア') is null)
            Skip = "No installed font draws Chinese and Japanese (apt-get install fonts-noto-cjk); the CJK layout test cannot run.";
    }
}
