/*
 * Adds extension methods to Widget; Own shares its name with an instance method, which C# prefers
 * for w.Own().
 */
namespace Orvik.Lua.Tests.Fixtures;

public static class WidgetExtensions
{
    public static string Ext(this Widget w, int n) => w.Name + ":" + n;

    public static string Own(this Widget w) => "extension";
}
