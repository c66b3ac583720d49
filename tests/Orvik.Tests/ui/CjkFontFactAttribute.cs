using Orvik.Engine.UI;

namespace Orvik.Tests.UI;

/// <summary>A test that lays out Chinese and Japanese text; skipped, saying why, where no installed font has those characters.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (FontLibrary.FallbackFor('我') is null || FontLibrary.FallbackFor('ア') is null)
            Skip = "No installed font draws Chinese and Japanese (apt-get install fonts-noto-cjk); the CJK layout test cannot run.";
    }
}
