/*
 * Supplies a type in a nested namespace whose one method returns a fixed string.
 */
namespace Orvik.Lua.Tests.Fixtures.Sub;

public sealed class Gadget
{
    public static string Where() => "sub";
}
