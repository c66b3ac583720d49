using System.Globalization;

namespace Orvik;

/// <summary>
/// The shipped-bundle list, "local_asset_bundles.txt": the built-in content version on the first line, then one
/// "remote file name|local file name" line per bundle whose copy ships inside the program. A third field, when
/// present, is the SHA-256 of that copy: the copy stands in for the remote bundle only while the catalog records the
/// same hash. Further fields are ignored.
/// </summary>
public sealed class ShippedBundleList
{
    /// <summary>The longest list read; a built-in file, so anything longer is not one.</summary>
    public const int MaxChars = 4 * 1024 * 1024;

    /// <summary>One shipped bundle: the file name of its copy, and that copy's SHA-256 when the list records it.</summary>
    public readonly record struct Entry(string LocalName, string? Hash);

    private ShippedBundleList(long version, string? versionProblem, Dictionary<string, Entry> bundles)
    {
        Version = version;
        VersionProblem = versionProblem;
        Bundles = bundles;
    }

    /// <summary>The built-in content version; 0 when the first line does not start with a whole number.</summary>
    public long Version { get; }

    /// <summary>Why <see cref="Version"/> is 0 although the list has a first line, or null.</summary>
    public string? VersionProblem { get; }

    /// <summary>Remote bundle file name → its shipped copy.</summary>
    public IReadOnlyDictionary<string, Entry> Bundles { get; }

    /// <summary>
    /// Reads a list. A list longer than <see cref="MaxChars"/> or naming one remote file twice is an
    /// <see cref="InvalidDataException"/> whose message names <paramref name="source"/>; nothing else fails.
    /// </summary>
    public static ShippedBundleList Parse(string text, string source)
    {
        var bundles = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var (version, problem) = ParseInto(text, source, bundles);
        return new ShippedBundleList(version, problem, bundles);
    }

    /// <summary>
    /// Reads a list into <paramref name="bundles"/>; on a repeated name the lines before it stay added and the
    /// exception is thrown at that line.
    /// </summary>
    internal static (long Version, string? Problem) ParseInto(string text, string source, Dictionary<string, Entry> bundles)
    {
        if (text.Length > MaxChars)
        {
            throw new InvalidDataException($"Failed to read '{source}': it has {text.Length} characters, more than {MaxChars}.");
        }
        long version = 0;
        string? problem = null;
        var first = true;
        foreach (var range in text.AsSpan().SplitAny("\r\n"))
        {
            var line = text.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            if (line.IsEmpty)
            {
                continue;
            }
            var fields = line.ToString().Split('|');
            if (first)
            {
                first = false;
                if (!long.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out version))
                {
                    version = 0;
                    problem = $"Failed to read the built-in resource version from '{source}': '{Shorten(fields[0])}' is no integer.";
                }
                continue;
            }
            if (fields.Length < 2)
            {
                continue;
            }
            var hash = fields.Length > 2 && fields[2].Length > 0 ? fields[2] : null;
            if (!bundles.TryAdd(fields[0], new Entry(fields[1], hash)))
            {
                throw new InvalidDataException($"Failed to read '{source}': remote bundle '{Shorten(fields[0])}' is listed twice.");
            }
        }
        return (version, problem);
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
