using Orvik.Engine.UI;

namespace Orvik;

/// <summary>UI control helpers Lua calls as methods of the control (<c>dropdown:AddOptions4Lua(options, clearOld)</c>).</summary>
public static class UICtrlEx
{
    /// <summary>Appends one option per string, in order, after removing the old ones when <paramref name="clearOld"/> is set.</summary>
    public static void AddOptions4Lua(this Dropdown dropdown, List<string> options, bool clearOld)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        if (clearOld)
            dropdown.ClearOptions();
        if (options is { Count: > 0 })
            dropdown.AddOptions(options);
    }
}
