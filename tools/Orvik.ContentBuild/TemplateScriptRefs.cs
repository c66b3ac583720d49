/*
 * Rewrites script paths inside JSON templates to GUIDs while a group is being packed. Resolve
 * parses the file, Walk goes through the whole tree looking for LuaBehaviour objects, and GuidOf
 * checks each path and looks up its GUID. The changed flag is passed by reference through the
 * recursion, so a template without script paths keeps its exact bytes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvik.ContentBuild;

/// <summary>
/// Object templates name the script of a <c>LuaBehaviour</c> by path ("game/ui/menu.lua" or
/// "Assets/LuaSrc/game/ui/menu.lua"); the packed template carries the script's GUID instead, which survives moves.
/// </summary>
internal static class TemplateScriptRefs
{
    private const string FieldName = "luaFileRef";

    /// <summary>The template's bytes with every script path replaced by its GUID; other files come back unchanged.</summary>
    public static byte[] Resolve(string assetPath, byte[] data, string gameFolder, AssetGuids guids)
    {
        if (!assetPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return data;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(data, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Failed to pack '{assetPath}': not valid JSON ({e.Message}).", e);
        }
        var changed = false;
        Walk(root, "$", assetPath, gameFolder, guids, ref changed);
        // Serializing again drops comments and changes the layout, so it is done only when a path
        // was replaced.
        return changed ? JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }) : data;
    }

    private static void Walk(JsonNode? node, string at, string file, string game, AssetGuids guids, ref bool changed)
    {
        switch (node)
        {
            case JsonObject obj:
                if (IsLuaBehaviour(obj) && obj["fields"] is JsonObject fields)
                {
                    // Iterates over a copy because assigning to fields while enumerating it would
                    // throw.
                    foreach (var (key, value) in fields.ToList())
                    {
                        // The field name matches in any case, but the value must be a string
                        // ending in ".lua", so a reference that already holds a GUID is left
                        // alone.
                        if (string.Equals(key, FieldName, StringComparison.OrdinalIgnoreCase)
                            && value is JsonValue v && v.TryGetValue(out string? text) && IsPath(text))
                        {
                            fields[key] = GuidOf(text, $"{at}.fields.{key}", file, game, guids);
                            changed = true;
                        }
                    }
                }
                // Children are visited even after a match, so behaviours nested at any depth are
                // found. The "at" text grows along the way, for example
                // "$.children[2].fields.luaFileRef", and locates the value in error messages.
                foreach (var (key, child) in obj.ToList())
                    Walk(child, at + "." + key, file, game, guids, ref changed);
                break;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++)
                    Walk(arr[i], $"{at}[{i}]", file, game, guids, ref changed);
                break;
        }
    }

    private static bool IsLuaBehaviour(JsonObject obj) =>
        obj["type"] is JsonValue t && t.TryGetValue(out string? name) && name is "LuaBehaviour" or "Orvik.LuaBehaviour";

    private static bool IsPath(string text) => text.EndsWith(".lua", StringComparison.Ordinal);

    private static string GuidOf(string path, string at, string file, string game, AssetGuids guids)
    {
        var prefix = ContentBuilder.ScriptsFolder + "/";
        // "game/ui/menu.lua" and "/game/ui/menu.lua" both become "Assets/LuaSrc/game/ui/menu.lua";
        // a path that already has the prefix is kept.
        var assetPath = path.StartsWith(prefix, StringComparison.Ordinal) ? path : prefix + path.TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(game, assetPath));
        var scriptsRoot = Path.GetFullPath(Path.Combine(game, ContentBuilder.ScriptsFolder)) + Path.DirectorySeparatorChar;
        // The full path has ".." resolved, so "../x.lua" is rejected even if that file exists.
        if (!full.StartsWith(scriptsRoot, StringComparison.Ordinal) || !File.Exists(full))
            throw new InvalidDataException($"Failed to pack '{file}' at {at}: script '{path}' is not under '{ContentBuilder.ScriptsFolder}'.");
        return guids.For(assetPath);
    }
}
