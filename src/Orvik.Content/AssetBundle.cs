using System.IO.Compression;

namespace Orvik.Content;

/// <summary>
/// A loaded bundle: a zip archive whose entries are named by the internal ids of the assets inside. Entry names are
/// only ever keys of this lookup, never paths on disk.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly Stream _stream;
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<string, List<ZipArchiveEntry>> _subAssets;
    private readonly object _gate = new();
    private bool _unloaded;

    /// <summary>Deflate's largest expansion: no entry of a bundle of n bytes can hold more than n times this.</summary>
    public const int MaxExpansion = 1032;

    private AssetBundle(string source, Stream stream, ZipArchive archive, long size)
    {
        Source = source;
        MaxEntryBytes = (long)Math.Min((double)Math.Max(size, 1) * MaxExpansion, Array.MaxLength);
        _stream = stream;
        _archive = archive;
        _entries = new Dictionary<string, ZipArchiveEntry>(archive.Entries.Count, StringComparer.Ordinal);
        _subAssets = new Dictionary<string, List<ZipArchiveEntry>>(StringComparer.Ordinal);
        foreach (var e in archive.Entries)
        {
            if (e.FullName.EndsWith('/'))
            {
                continue;
            }
            if (!_entries.TryAdd(e.FullName, e))
            {
                throw new InvalidDataException($"Failed to open bundle '{source}': entry '{e.FullName}' occurs twice.");
            }
            if (SubAssetOwner(e.FullName) is { } owner)
            {
                if (!_subAssets.TryGetValue(owner, out var list))
                {
                    _subAssets[owner] = list = new List<ZipArchiveEntry>();
                }
                list.Add(e);
            }
        }
    }

    /// <summary>The file (or label) the bundle was opened from; errors name it.</summary>
    public string Source { get; }

    public int Count => _entries.Count;

    public bool IsUnloaded => _unloaded;

    /// <summary>
    /// The most bytes one entry may hold, set by the bundle's size (the catalog's, else the file's): an entry that
    /// declares more, or holds more than it declares, is refused before anything is allocated for it.
    /// </summary>
    public long MaxEntryBytes { get; }

    /// <summary>
    /// Opens a bundle file; the file stays open (read-only, shared) until <see cref="Unload"/>. Entries are bounded by
    /// <paramref name="bundleSize"/> (the catalog's size for the bundle) when it is given, else by the file's length.
    /// </summary>
    public static AssetBundle LoadFromFile(string path, long bundleSize = 0)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096,
                FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"Failed to open bundle '{path}': {e.Message}", path, e);
        }
        return Open(path, fs, bundleSize > 0 ? Math.Min(bundleSize, fs.Length) : fs.Length);
    }

    /// <summary>
    /// Opens a bundle held in memory. Every fault of the bytes is an <see cref="InvalidDataException"/> naming
    /// <paramref name="source"/>, here or when an entry is read.
    /// </summary>
    public static AssetBundle LoadFromMemory(byte[] data, string source = "memory") =>
        Open(source, new MemoryStream(data, writable: false), data.Length);

    private static AssetBundle Open(string source, Stream stream, long size)
    {
        try
        {
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            return new AssetBundle(source, stream, archive, size);
        }
        catch (InvalidDataException e) when (e.Message.StartsWith("Failed to open bundle", StringComparison.Ordinal))
        {
            stream.Dispose();
            throw;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException
            or InvalidOperationException or OverflowException)
        {
            stream.Dispose();
            throw new InvalidDataException($"Failed to open bundle '{source}': not a zip archive ({e.Message}).", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    public IEnumerable<string> GetAllAssetNames() => _entries.Keys;

    /// <summary>The stored bytes of one entry, or null when the bundle has none of that name.</summary>
    public byte[]? LoadBytes(string name)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_unloaded, this);
            return _entries.TryGetValue(name, out var e) ? Read(e) : null;
        }
    }

    /// <summary>The asset of that name decoded as <paramref name="type"/>, or null.</summary>
    public object? LoadAsset(string name, Type type)
    {
        var bytes = LoadBytes(name);
        return bytes is null ? null : AssetDecoders.Decode(name, bytes, type);
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name and its sub-assets (entries named <c>name[sub]</c>), each decoded as
    /// <paramref name="type"/>; those that do not decode as that type are left out.
    /// </summary>
    public object[] LoadAssetWithSubAssets(string name, Type type)
    {
        var result = new List<object>();
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_unloaded, this);
            if (_entries.TryGetValue(name, out var main) && AssetDecoders.Decode(name, Read(main), type) is { } m)
            {
                result.Add(m);
            }
            if (_subAssets.TryGetValue(name, out var subs))
            {
                foreach (var s in subs)
                {
                    if (AssetDecoders.Decode(s.FullName, Read(s), type) is { } o)
                    {
                        result.Add(o);
                    }
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>Closes the archive; assets already loaded stay usable.</summary>
    public void Unload()
    {
        lock (_gate)
        {
            if (_unloaded)
            {
                return;
            }
            _unloaded = true;
            _archive.Dispose();
            _stream.Dispose();
        }
    }

    public void Dispose() => Unload();

    public override string ToString() => Source;

    /// <summary>
    /// One entry's bytes, read streamed: the buffer grows with what actually decompresses, and the entry's claimed
    /// length only has to agree with it, never sizes an allocation on its own.
    /// </summary>
    private byte[] Read(ZipArchiveEntry e)
    {
        long declared;
        try
        {
            declared = e.Length;
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException)
        {
            throw new InvalidDataException($"Failed to read '{e.FullName}' from bundle '{Source}': {ex.Message}", ex);
        }
        if (declared < 0 || declared > MaxEntryBytes)
        {
            throw new InvalidDataException(
                $"Failed to read '{e.FullName}' from bundle '{Source}': it declares {declared} bytes, more than a bundle of this size can hold ({MaxEntryBytes}).");
        }
        try
        {
            using var s = e.Open();
            var buffer = new byte[(int)Math.Min(declared, 64 * 1024)];
            var filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled == declared)
                    {
                        // One byte more than declared would be a lie of the entry.
                        if (s.ReadByte() >= 0)
                        {
                            throw new InvalidDataException($"it holds more than the {declared} bytes it declares.");
                        }
                        return buffer;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(declared, (long)buffer.Length * 2));
                }
                var n = s.Read(buffer, filled, buffer.Length - filled);
                if (n == 0)
                {
                    throw new InvalidDataException($"it ends after {filled} of the {declared} bytes it declares.");
                }
                filled += n;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or NotSupportedException
            or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"Failed to read '{e.FullName}' from bundle '{Source}': {ex.Message}", ex);
        }
    }

    private static string? SubAssetOwner(string name)
    {
        if (!name.EndsWith(']'))
        {
            return null;
        }
        var open = name.LastIndexOf('[');
        return open > 0 ? name[..open] : null;
    }
}
