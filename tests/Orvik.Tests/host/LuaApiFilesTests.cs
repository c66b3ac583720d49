/*
 * Compares the generated Lua stubs and reference with the files in the checkout, then loads the
 * stubs into a real environment and looks up each name they list. Both tests take the expected
 * content from LuaApiWriter, so a change to the exposed API shows up here until the files are
 * regenerated.
 */
using Orvik.Lua;

namespace Orvik.Tests.Host;

/// <summary>
/// The checked-in Lua stubs and reference page match the exposure list, and what they name is what Lua reaches.
/// Stale files fail here with the command that regenerates them.
/// </summary>
public sealed class LuaApiFilesTests
{
    [Fact]
    public void CheckedInStubsAndReferenceAreCurrent()
    {
        var root = Orvik.TestSupport.Checkout.Root();
        var stubs = File.ReadAllText(Path.Combine(root, LuaApiWriter.StubsPath));
        var page = File.ReadAllText(Path.Combine(root, LuaApiWriter.PagePath));

        Assert.True(stubs == LuaApiWriter.Stubs(), $"{LuaApiWriter.StubsPath} is stale: run {LuaApiWriter.Command}");
        // The page is passed through the writer and must come back identical.
        Assert.True(page == LuaApiWriter.WithReference(page), $"{LuaApiWriter.PagePath} is stale: run {LuaApiWriter.Command}");
    }

    [Fact]
    public void StubsCompileAndEveryClassStaticMethodAndEnumValueTheyNameIsReachable()
    {
        using var env = new LuaEnv();
        LuaExposure.Apply(env);
        // The level-two long bracket lets the stubs contain quotes and "]]" without ending the
        // string. load only compiles them, and assert turns a syntax error into a Lua error.
        env.DoString("local f, e = load(..., '=stubs', 't') assert(f, e)".Replace("...", "[==[" + LuaApiWriter.Stubs() + "]==]", StringComparison.Ordinal));

        var missing = new List<string>();
        foreach (var t in LuaApiWriter.Types())
        {
            if (env.DoStringOne($"return {t.LuaName} ~= nil") is not true)
            {
                missing.Add(t.LuaName);
                // Indexing a missing class would raise an error in Lua, so its members are not
                // tried.
                continue;
            }
            // Special names such as property accessors and open generic methods are left out, and
            // overloads collapse into one name.
            var statics = t.Type.IsEnum
                ? Enum.GetNames(t.Type)
                : t.Type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)
                    .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition).Select(m => m.Name).Distinct();
            foreach (var name in statics)
            {
                if (env.DoStringOne($"return {t.LuaName}.{name} ~= nil") is not true)
                    missing.Add(t.LuaName + "." + name);
            }
        }
        Assert.True(missing.Count == 0, "Named in the stubs but not reachable from Lua: " + string.Join(", ", missing));
        Assert.Contains("---@class Engine.UI.Button : Engine.UI.Selectable", LuaApiWriter.Stubs());
    }
}
