// Regenerates the Lua language server stubs and the reference section of docs/lua-api.md from the exposure list.
// Usage: dotnet run --project tools/Orvik.LuaApi -- [repository root, default "."]
var root = args.Length > 0 ? args[0] : ".";
if (!File.Exists(Path.Combine(root, "Orvik.sln")))
{
    Console.Error.WriteLine($"Failed to regenerate the Lua API files in '{Path.GetFullPath(root)}': it is not the repository root (no Orvik.sln).");
    return 2;
}
var changed = Orvik.LuaApiWriter.WriteAll(root);
Console.WriteLine(changed.Count == 0 ? "Lua API files are up to date." : "Wrote " + string.Join(", ", changed.Select(p => Path.GetRelativePath(root, p))));
return 0;
