using System.Collections.Concurrent;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Watches the development folder (<see cref="LuaAdapter.LuaDevPath"/>) and hot-reloads a loaded module when its
/// file is saved (<see cref="LuaHotReload"/>). A file is read once it has been quiet for <see cref="QuietPeriod"/>,
/// so a save in several writes is read whole. A file that does not compile or fails keeps the old code; its error
/// is logged once until the file changes to something else.
/// </summary>
public sealed class LuaDevWatcher : Behaviour
{
    /// <summary>Longest script read; a larger file is refused rather than read.</summary>
    public const long MaxScriptBytes = 4 * 1024 * 1024;

    private readonly ConcurrentDictionary<string, long> _changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _lastError = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _root = "";

    /// <summary>How long a file must stay unchanged before it is reloaded.</summary>
    public TimeSpan QuietPeriod { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Files changed and not yet reloaded (tests wait on it).</summary>
    public int PendingCount => _changed.Count;

    protected override void Awake()
    {
        _root = Path.GetFullPath(LuaAdapter.LuaDevPath);
        try
        {
            Directory.CreateDirectory(_root);
            _watcher = new FileSystemWatcher(_root, "*" + LuaAdapter.KLuaExt)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += OnChanged;
            _watcher.Created += OnChanged;
            _watcher.Renamed += (_, e) => Note(e.FullPath);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"Failed to watch the development folder '{_root}': {e.Message}. Hot reload is off.");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    protected override void Update()
    {
        if (_changed.IsEmpty)
            return;
        var now = Environment.TickCount64;
        var quiet = (long)QuietPeriod.TotalMilliseconds;
        foreach (var (path, at) in _changed)
        {
            if (now - at < quiet || !_changed.TryRemove(new KeyValuePair<string, long>(path, at)))
                continue;
            ReloadFile(path);
        }
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    private void OnChanged(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    private void Note(string fullPath)
    {
        if (fullPath.EndsWith(LuaAdapter.KLuaExt, StringComparison.Ordinal))
            _changed[fullPath] = Environment.TickCount64;
    }

    /// <summary>Module name of a file under the development folder ("ui/main.lua" → "ui.main"), or null.</summary>
    internal static string? ModuleNameOf(string root, string fullPath)
    {
        var relative = Path.GetRelativePath(root, fullPath).Replace('\\', '/');
        if (relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            || !relative.EndsWith(LuaAdapter.KLuaExt, StringComparison.Ordinal))
            return null;
        var name = relative[..^LuaAdapter.KLuaExt.Length];
        // A module name's dots became the folder slashes: a file with a dot of its own is no module.
        return name.Length == 0 || name.Contains('.') ? null : name.Replace('/', '.');
    }

    private void ReloadFile(string fullPath)
    {
        if (LuaAdapter.GetLuaEnv() is not { IsDisposed: false } env || LuaAdapter.ScriptLoader is not { CheckOverride: true })
            return;
        if (ModuleNameOf(_root, fullPath) is not { } module)
            return;
        byte[] text;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists)
                return;
            if (info.Length > MaxScriptBytes)
            {
                ReportOnce(module, $"Failed to reload '{module}': the file is {info.Length} bytes, more than {MaxScriptBytes}.", null);
                return;
            }
            text = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still being written: read it again once it is quiet.
            _changed.TryAdd(fullPath, Environment.TickCount64);
            return;
        }
        try
        {
            var patched = LuaHotReload.Reload(env, module, text);
            _lastError.Remove(module);
            if (patched >= 0)
            {
                LuaAdapter.ScriptLoader?.NoteFromDevFolder(module);
                Log.Info($"Reloaded '{module}': {patched} functions patched.");
            }
        }
        catch (LuaException e)
        {
            ReportOnce(module, $"Failed to reload '{module}': {e.Message} (the old code stays)", e);
        }
    }

    private void ReportOnce(string module, string message, LuaException? error)
    {
        var key = message + "\n" + error?.Message;
        if (_lastError.TryGetValue(module, out var last) && last == key)
            return;
        _lastError[module] = key;
        Log.Error(message, error);
    }
}
