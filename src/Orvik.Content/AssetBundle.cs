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

    private AssetBundle(string source, Stream stream, ZipArchive archive)
    {
        Source = source;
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

    /// <summary>Opens a bundle file; the file stays open (read-only, shared) until <see cref="Unload"/>.</summary>
    public static AssetBundle LoadFromFile(string path)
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
        return Open(path, fs);
    }

    /// <summary>Opens a bundle held in memory.</summary>
    public static AssetBundle LoadFromMemory(byte[] data, string source = "memory") =>
        Open(source, new MemoryStream(data, writable: false));

    private static AssetBundle Open(string source, Stream stream)
    {
        try
        {
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            return new AssetBundle(source, stream, archive);
        }
        catch (InvalidDataException e)
        {
            stream.Dispose();
            if (e.Message.StartsWith("Failed to open bundle", StringComparison.Ordinal))
            {
                throw;
            }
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

    private byte[] Read(ZipArchiveEntry e)
    {
        try
        {
            using var s = e.Open();
            var buffer = new byte[e.Length];
            s.ReadExactly(buffer);
            return buffer;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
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
