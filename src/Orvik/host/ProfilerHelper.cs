using System.Globalization;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Sampling calls Lua uses to annotate itself. Release builds only remember sample names; development builds
/// (<see cref="Development"/>) also time named samples per frame and can count Lua calls.
/// </summary>
public static class ProfilerHelper
{
    private const string ProfileKey = "orvik.profileLua";

    // Counts calls per function (source:line) in a registry table until the hook is removed.
    private const string StartChunk = """
        local counts = {}
        local getinfo = debug.getinfo
        debug.getregistry()["orvik.profileLua"] = counts
        debug.sethook(function()
            local info = getinfo(2, "S")
            local key = info.short_src .. ":" .. info.linedefined
            counts[key] = (counts[key] or 0) + 1
        end, "c")
        """;

    private const string StopChunk = """
        local reg = debug.getregistry()
        local counts = reg["orvik.profileLua"]
        debug.sethook()
        reg["orvik.profileLua"] = nil
        if not counts then return "" end
        local rows = {}
        for k, n in pairs(counts) do rows[#rows + 1] = { k, n } end
        table.sort(rows, function(a, b) if a[2] ~= b[2] then return a[2] > b[2] end return a[1] < b[1] end)
        local lines = {}
        for i = 1, math.min(#rows, 20) do lines[i] = rows[i][2] .. "  " .. rows[i][1] end
        return table.concat(lines, "\n")
        """;

    private static int _sampleDepth;
    private static readonly ProfilerFrame Frame = new();
    private static readonly Dictionary<int, string> IdNames = [];

    /// <summary>Sample names registered by identifier.</summary>
    internal static readonly Dictionary<int, string> StrCache = [];

    /// <summary>Development build: samples are timed and Lua profiling works. Off in release builds.</summary>
    public static bool Development { get; set; }

    /// <summary>Open samples; counted only in development builds.</summary>
    internal static int SampleDepth => _sampleDepth;

    /// <summary>The samples of the frame closed last by <see cref="EndFrame"/>.</summary>
    public static IReadOnlyList<ProfilerSample> LastFrame => Frame.Last;

    /// <summary>Opens a sample named by the name registered under <paramref name="id"/>.</summary>
    public static void BeginSample(int id)
    {
        if (!Development)
            return;
        Open(StrCache.TryGetValue(id, out var name) ? name : IdName(id));
    }

    /// <summary>Registers <paramref name="name"/> under <paramref name="id"/> (replacing an earlier one) and opens a sample of it.</summary>
    public static void BeginSample(int id, string name)
    {
        StrCache[id] = name;
        if (Development)
            Open(name);
    }

    /// <summary>Closes the innermost open sample.</summary>
    public static void EndSample()
    {
        if (!Development || _sampleDepth == 0)
            return;
        _sampleDepth--;
        Frame.End();
    }

    /// <summary>Starts counting calls of Lua functions in the Lua environment.</summary>
    public static void StartProfileLua()
    {
        if (Development)
            RequireEnv().DoString(StartChunk, "profileLua");
    }

    /// <summary>Stops counting and logs the most called Lua functions.</summary>
    public static void StopProfileLua()
    {
        if (!Development)
            return;
        var report = RequireEnv().DoStringOne(StopChunk, "profileLua") as string;
        if (!string.IsNullOrEmpty(report))
            Log.Info("Lua calls by function:\n" + report);
    }

    /// <summary>
    /// Samples the engine's frame stages (give it to <see cref="GameEngine.Sampler"/>) and whatever else the host
    /// times, such as drawing, into the same frame as the scripts' own samples; off outside development builds.
    /// </summary>
    public static IFrameSampler FrameSampler { get; } = new StageSampler();

    /// <summary>Ends the frame's sampling; the frame's sums become <see cref="LastFrame"/>. The window calls it per frame.</summary>
    public static IReadOnlyList<ProfilerSample> EndFrame() => Frame.EndFrame();

    internal static void ResetForTests()
    {
        Development = false;
        _sampleDepth = 0;
        StrCache.Clear();
        Frame.Clear();
        var env = LuaAdapter.GetLuaEnv();
        if (env is { IsDisposed: false })
            env.DoString("debug.sethook() debug.getregistry()['" + ProfileKey + "'] = nil", "profileLua");
    }

    /// <summary>Opens a sample of host code (no-op outside development builds); close it with <see cref="EndSample"/>.</summary>
    internal static void BeginHostSample(string name)
    {
        if (Development)
            Open(name);
    }

    private sealed class StageSampler : IFrameSampler
    {
        public void BeginStage(string name) => BeginHostSample(name);

        public void EndStage() => EndSample();
    }

    private static void Open(string name)
    {
        _sampleDepth++;
        Frame.Begin(name);
    }

    private static string IdName(int id)
    {
        if (!IdNames.TryGetValue(id, out var name))
        {
            name = id.ToString(CultureInfo.InvariantCulture);
            IdNames[id] = name;
        }
        return name;
    }

    private static LuaEnv RequireEnv() =>
        LuaAdapter.GetLuaEnv() ?? throw new InvalidOperationException("Failed to reach the Lua environment: none exists.");
}
