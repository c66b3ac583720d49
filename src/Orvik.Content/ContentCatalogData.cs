/*
 * Turns catalog JSON into a ResourceLocationMap in two steps. Parse deserializes the bytes and
 * runs Validate, which fills in null members, refuses bad entries and ends with the cycle check.
 * CreateLocator then builds the location objects, links them by index and files them under their
 * keys, relying on those checks instead of repeating them. The two steps share _types, which runs
 * parallel to Locations, so the list must not be reordered between them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvik.Content;

/// <summary>
/// A catalog file: the providers it needs, its locations, and the key map (addresses, labels, GUIDs → location
/// indices). The <c>.hash</c> file beside it holds the SHA-256 of its bytes.
/// </summary>
public sealed class ContentCatalogData
{
    /// <summary>
    /// ContentSettings reads and writes with these options too, so a change here alters both file
    /// formats.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string LocatorId { get; set; } = "";

    /// <summary>
    /// When both versions parse as whole numbers, LoadCachedCatalog passes over a cached catalog
    /// whose number is below the built-in one's; otherwise the versions do not decide.
    /// </summary>
    public string BuildVersion { get; set; } = "";

    public List<CatalogProviderEntry> Providers { get; set; } = new();

    public List<CatalogLocationEntry> Locations { get; set; } = new();

    /// <summary>
    /// The values are positions in Locations, as are the entries of Dependencies, so removing or
    /// moving a location means renumbering both.
    /// </summary>
    public Dictionary<string, List<int>> Keys { get; set; } = new();

    /// <summary>The largest catalog file read, from disk or from a server.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    // Resource types resolved while checking, so building the locator cannot fail on a type name.
    private Type[]? _types;

    /// <summary>
    /// Reads and checks a catalog; every fault of the input is an <see cref="InvalidDataException"/> whose message names
    /// <paramref name="source"/> and what is wrong.
    /// </summary>
    public static ContentCatalogData Parse(ReadOnlySpan<byte> json, string source)
    {
        // Checked before deserializing, so oversized input costs no parsing; exactly MaxBytes
        // still passes.
        if (json.Length > MaxBytes)
        {
            throw new InvalidDataException($"Failed to read catalog '{source}': it has {json.Length} bytes, more than {MaxBytes}.");
        }
        ContentCatalogData? data;
        try
        {
            data = JsonSerializer.Deserialize<ContentCatalogData>(json, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException or InvalidOperationException
            or FormatException or OverflowException)
        {
            throw new InvalidDataException($"Failed to read catalog '{source}': not valid catalog JSON ({e.Message}).", e);
        }
        // The JSON literal null deserializes to null without an exception, so it needs its own
        // check.
        if (data is null)
        {
            throw new InvalidDataException($"Failed to read catalog '{source}': the file holds no catalog.");
        }
        data.Validate(source);
        return data;
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, JsonOptions);

    /// <summary>Builds the locator, with <c>{Name}</c> variables in internal ids expanded.</summary>
    public ResourceLocationMap CreateLocator(IReadOnlyDictionary<string, string> variables, string? catalogPath = null,
        string? catalogHash = null)
    {
        var locations = new ResourceLocation[Locations.Count];
        for (var i = 0; i < locations.Length; i++)
        {
            var e = Locations[i];
            // _types is null for a catalog filled in by code instead of Parse, and too short if
            // locations were added later; the name is then resolved here.
            var type = _types is { } known && i < known.Length ? known[i] : ResourceTypes.Resolve(e.ResourceType);
            locations[i] = new ResourceLocation(ContentPaths.Expand(e.InternalId, variables), e.PrimaryKey, e.Provider,
                type, null, e.Data);
        }
        // A second pass, because a dependency may point forward: location 0 with dependencies [2]
        // needs locations[2] to exist already. Locations naming the same index share one object,
        // which lets BundlesOf drop repeats by reference.
        for (var i = 0; i < locations.Length; i++)
        {
            if (Locations[i].Dependencies is { Count: > 0 } deps)
            {
                var list = new IResourceLocation[deps.Count];
                for (var d = 0; d < deps.Count; d++)
                {
                    list[d] = locations[deps[d]];
                }
                locations[i].Dependencies = list;
            }
        }
        var map = new ResourceLocationMap(LocatorId, Keys.Count)
        {
            CatalogPath = catalogPath, CatalogHash = catalogHash, BuildVersion = BuildVersion,
        };
        // Locations are added in the order the key lists them, and Resolve takes the first one
        // located. A key with an empty list adds nothing.
        foreach (var (key, indices) in Keys)
        {
            foreach (var i in indices)
            {
                map.Add(key, locations[i]);
            }
        }
        return map;
    }

    private void Validate(string source)
    {
        // An explicit null in the JSON overwrites the property initializers, so the defaults are
        // restored before the loops below use them.
        Providers ??= new();
        Locations ??= new();
        Keys ??= new();
        LocatorId ??= "";
        BuildVersion ??= "";
        for (var i = 0; i < Providers.Count; i++)
        {
            var p = Providers[i] ?? throw Bad(source, $"provider {i} is null");
            if (string.IsNullOrEmpty(p.Id))
            {
                throw Bad(source, $"provider {i} has no id");
            }
            p.Type ??= "";
        }
        var n = Locations.Count;
        _types = new Type[n];
        for (var i = 0; i < n; i++)
        {
            var e = Locations[i] ?? throw Bad(source, $"location {i} is null");
            if (string.IsNullOrEmpty(e.InternalId))
            {
                throw Bad(source, $"location {i} has no internal id");
            }
            if (string.IsNullOrEmpty(e.Provider))
            {
                throw Bad(source, $"location {i} ('{e.InternalId}') names no provider");
            }
            e.PrimaryKey ??= "";
            e.ResourceType ??= "";
            if (!ResourceTypes.TryResolve(e.ResourceType, out _types[i], out var why))
            {
                throw Bad(source, $"location {i} ('{e.InternalId}') has resource type '{e.ResourceType}', which {why}");
            }
            // Data is optional and checked only when present. A size of 0 and an empty hash pass;
            // LoadedBundlesReplaced compares ids when a hash is empty.
            if (e.Data is { } bundle && (bundle.BundleSize < 0 || bundle.BundleName is null || bundle.Hash is null))
            {
                throw Bad(source, $"location {i} ('{e.InternalId}') has bundle data without a name, a hash or a size of 0 or more");
            }
            foreach (var d in e.Dependencies ?? [])
            {
                // The cast turns a negative index into a huge one, so one comparison covers both
                // ends: with n = 3, 0 to 2 pass, while 3 and -1 (4294967295) are refused.
                if ((uint)d >= (uint)n)
                {
                    throw Bad(source, $"location {i} ('{e.InternalId}') depends on location {d}, which does not exist");
                }
            }
        }
        foreach (var (key, indices) in Keys)
        {
            foreach (var i in indices ?? throw Bad(source, $"key '{key}' lists no locations"))
            {
                if ((uint)i >= (uint)n)
                {
                    throw Bad(source, $"key '{key}' names location {i}, which does not exist");
                }
            }
        }
        // Must come last: the walk indexes Locations by dependency without range checks of its
        // own.
        CheckAcyclic(source);
    }

    /// <summary>
    /// Walks depth first; a dependency that is still on the current path closes a cycle. For 0 → 1
    /// → 0, both nodes are in state 1 when node 1 looks at 0, so it throws. A location shared by
    /// two parents is in state 2 by the second visit and passes.
    /// </summary>
    private void CheckAcyclic(string source)
    {
        // 0 unvisited, 1 on the current path, 2 done; iterative so a deep chain cannot overflow the stack.
        var state = new byte[Locations.Count];
        var stack = new Stack<(int Node, int Next)>();
        for (var root = 0; root < state.Length; root++)
        {
            if (state[root] != 0)
            {
                continue;
            }
            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                var deps = Locations[node].Dependencies;
                if (deps is null || next >= deps.Count)
                {
                    state[node] = 2;
                    continue;
                }
                // The node goes back under its dependency with the next index, so it resumes there
                // once that dependency is done and stays in state 1 meanwhile.
                stack.Push((node, next + 1));
                var d = deps[next];
                if (state[d] == 1)
                {
                    throw Bad(source, $"location {d} ('{Locations[d].InternalId}') depends on itself");
                }
                if (state[d] == 0)
                {
                    state[d] = 1;
                    stack.Push((d, 0));
                }
            }
        }
    }

    private static InvalidDataException Bad(string source, string what) => new($"Failed to read catalog '{source}': {what}.");
}
