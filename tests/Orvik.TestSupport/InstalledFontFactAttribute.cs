using Orvik.Engine.UI;

namespace Orvik.TestSupport;

/// <summary>A fact that needs an installed font family; skipped, naming the package, where it is missing.</summary>
public sealed class InstalledFontFactAttribute : SkipShownFactAttribute
{
    public InstalledFontFactAttribute(string family, string package)
    {
        if (!FontLibrary.IsInstalled(family))
            Skip = $"the font '{family}' is not installed (apt-get install {package})";
    }
}
