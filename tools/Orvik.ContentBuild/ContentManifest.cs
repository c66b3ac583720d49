/*
 * Reads the game's content manifest and checks it, so that ContentBuilder can use names, paths and
 * labels without testing them again. Load replaces null lists with empty ones and goes through the
 * groups in file order, throwing InvalidDataException at the first bad one. Whether the listed
 * paths exist is left to the packing step.
 */
using System.Text.Json;

namespace Orvik.ContentBuild;

/// <summary>
/// The game folder's "content.json": which asset folders form which bundles, their labels, and whether a bundle is
/// served remotely (and also shipped inside the program).
/// </summary>
internal sealed class ContentManifest
{
    public const string FileName = "content.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>URL of the remote folder (scheme, host, port and path) that remote bundles and catalogs load from.</summary>
    public string? RemoteLoadPath { get; set; }

    public List<ContentGroup> Groups { get; set; } = new();

    public static ContentManifest Load(string gameFolder)
    {
        var path = Path.Combine(gameFolder, FileName);
        // No manifest means no groups, so a game with only scripts still builds.
        if (!File.Exists(path))
        {
            return new ContentManifest();
        }
        ContentManifest? m;
        try
        {
            m = JsonSerializer.Deserialize<ContentManifest>(File.ReadAllBytes(path), s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Failed to read '{path}': not valid JSON ({e.Message}).", e);
        }
        // A file holding just "null" deserializes to null, and an explicit "groups": null
        // overwrites the list the property starts with.
        m ??= new ContentManifest();
        m.Groups ??= new();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in m.Groups)
        {
            if (g is null || !ContentBuilder.IsBundleName(g.Name))
            {
                throw new InvalidDataException($"Failed to read '{path}': every group needs a name of letters, digits, '_' or '-'.");
            }
            // Script bundles use this prefix for their names, and bundle names serve as file names
            // and catalog keys, so a group may neither use the prefix nor repeat another group's
            // name.
            if (g.Name.StartsWith(ContentBuilder.ScriptBundlePrefix, StringComparison.Ordinal) || !names.Add(g.Name))
            {
                throw new InvalidDataException($"Failed to read '{path}': group name '{g.Name}' is taken.");
            }
            // TryCreate also returns false for null, so this covers a missing load path. Without
            // remote groups the value is not checked.
            if (g.Remote && !Uri.TryCreate(m.RemoteLoadPath, UriKind.Absolute, out _))
            {
                throw new InvalidDataException($"Failed to read '{path}': group '{g.Name}' is remote, so remoteLoadPath must be an absolute URL.");
            }
            g.Paths ??= new();
            g.Labels ??= new();
            // A NUL character would make Path.GetFullPath throw ArgumentException, which Program
            // does not catch, so it is rejected here with a readable message.
            if (g.Paths.Exists(p => string.IsNullOrWhiteSpace(p) || p.Contains('\0')))
            {
                throw new InvalidDataException($"Failed to read '{path}': group '{g.Name}' lists a path that is null, empty or not a path.");
            }
            if (g.Labels.Exists(string.IsNullOrEmpty))
            {
                throw new InvalidDataException($"Failed to read '{path}': group '{g.Name}' lists a label that is null or empty.");
            }
        }
        return m;
    }
}
