using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Memory tools for Lua and the host: full collection on both sides of the bridge, unloading unused assets, the
/// table-growth leak check and the dump of Lua functions the host still references.
/// </summary>
public static class LuaVMInspect
{
    /// <summary>Report lines name at most this many steps of a table's reference path.</summary>
    private const int ReportDepth = 10;

    private static LuaLeakSnapshot? _startData;
    private static LuaEnv? _startEnv;
    private static LuaLeakSnapshot? _diffData;

    /// <summary>Full collection of the host heap; with <paramref name="waitFinalizer"/>, returns after pending finalizers ran.</summary>
    public static void HostGC(bool waitFinalizer = false)
    {
        GC.Collect();
        if (waitFinalizer)
            GC.WaitForPendingFinalizers();
    }

    /// <summary>Releases the references the host dropped, then runs two full Lua collections.</summary>
    public static void LuaGC()
    {
        var env = RequireEnv();
        env.Tick();
        env.FullGc();
        env.FullGc();
    }

    /// <summary><see cref="HostGC"/> then <see cref="LuaGC"/>; stalls the frame, so for transitions and diagnostics only.</summary>
    public static void FullGC(bool waitCSFinalizer = false)
    {
        HostGC(waitCSFinalizer);
        LuaGC();
    }

    /// <summary>Asks for assets nothing references to be freed, in the background; not awaited.</summary>
    public static void UnloadUnusedAssets() =>
        // The engine keeps no asset that nothing references; textures and their GPU copies go with the host heap.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    /// <inheritdoc cref="UnloadUnusedAssets"/>
    public static void ResourcesUnloadUnusedAssets() => UnloadUnusedAssets();

    /// <summary>Takes the leak-check baseline after a full collection.</summary>
    public static void StartMemoryLeakCheck()
    {
        var env = RequireEnv();
        _startData = null;
        _startEnv = null;
        FullGC(false);
        _startData = env.TakeLeakSnapshot();
        _startEnv = env;
        Log.Info("Start, table count:" + _startData.PotentialLeakCount);
    }

    /// <summary>After a full collection, finds the tables that grew since the baseline.</summary>
    public static void MemoryLeakCheck()
    {
        var env = RequireEnv();
        FullGC(false);
        // A baseline of an environment since replaced says nothing about this one.
        _diffData = env.CompareLeakSnapshot(_startEnv == env ? _startData : null);
    }

    /// <summary>Logs how many tables grew and returns the report of them.</summary>
    public static string MemoryLeakReport()
    {
        var diff = _diffData
            ?? throw new InvalidOperationException("Failed to report Lua leaks: no leak check has run.");
        Log.Info("may leak table count:" + diff.PotentialLeakCount);
        return diff.Report(ReportDepth);
    }

    /// <summary>
    /// Prints through Lua's print one line per Lua function the host holds a reference to, with its source and
    /// line. Lua errors of the dump reach the caller.
    /// </summary>
    public static void DumpLuaFunRefByCsharp(LuaEnv luaEnv)
    {
        ArgumentNullException.ThrowIfNull(luaEnv);
        luaEnv.DumpFunctionRefs();
    }

    internal static void ResetForTests()
    {
        _startData = null;
        _startEnv = null;
        _diffData = null;
    }

    private static LuaEnv RequireEnv() =>
        LuaAdapter.GetLuaEnv() ?? throw new InvalidOperationException("Failed to reach the Lua environment: none exists.");
}
