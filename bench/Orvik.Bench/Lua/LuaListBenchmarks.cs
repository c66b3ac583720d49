/*
 * Measures the conversion of a Lua array into a .NET list on the way into a host method. Setup
 * defines the same sumLists function and items table in a bridge environment and in a bare Lua
 * state, and registers a hostSum in each. Both benchmarks hand hostSum and the table to sumLists,
 * which does the looping, so the cost of entering Lua is spread over the loop. LuaBenchHost.Sum
 * adds up the numbers on both sides, leaving the conversion as the difference.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Orvik.Lua;
using KLua = KeraLua.Lua;

namespace Orvik.Bench.Lua;

/// <summary>
/// A Lua array passed to a host method taking <c>List&lt;double&gt;</c>, through the bridge beside bare KeraLua (a
/// hand-written C function that reads the array into the same list). Lua-side loops make 100 calls per operation.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class LuaListBenchmarks
{
    /// <summary>
    /// Has to match the 100 in the Lua loop, because reported times are divided by it.
    /// </summary>
    private const int Loop = 100;

    private const string Functions = """
        function sumLists(f, t)
            local s = 0
            for i = 1, 100 do s = s + f(t) end
            return s
        end
        """;

    /// <summary>
    /// Held in a static field so the delegate survives while Lua holds only its native pointer. The
    /// list is created at its final capacity and does not grow while it is filled.
    /// </summary>
    private static readonly LuaFunction BareSum = l =>
    {
        var lua = KLua.FromIntPtr(l)!;
        int n = (int)lua.RawLen(1);
        var items = new List<double>(n);
        // Lua arrays start at 1, hence the inclusive bound. Each element is pushed, read and
        // popped, so the stack stays flat whatever the array length.
        for (int i = 1; i <= n; i++)
        {
            lua.RawGetInteger(1, i);
            items.Add(lua.ToNumber(-1));
            lua.Pop(1);
        }

        lua.PushNumber(LuaBenchHost.Sum(items));
        return 1;
    };

    private LuaEnv _env = null!;
    private LuaFunctionRef _orvikSumLists = null!;
    private LuaFunctionRef _orvikSum = null!;
    private LuaTable _orvikTable = null!;

    private KLua _bare = null!;
    private int _bareSumListsRef;
    private int _bareTableRef;

    [Params(10, 100)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Appending the text ".5" keeps the decimal point independent of the current culture. Ten
        // elements give 1.5 to 10.5, which sum to 60. The leading newline separates items from the
        // closing end of the function source.
        string table = "\nitems = {" + string.Join(", ", Enumerable.Range(1, Elements).Select(i => i + ".5")) + "}";
        _env = new LuaEnv();
        _env.Exposure.AddNamespace("B", "Orvik.Bench.Lua");
        _env.DoString(Functions + table + " hostSum = B.LuaBenchHost.Sum", "bench");
        _orvikSumLists = _env.Global.Get<LuaFunctionRef>("sumLists");
        _orvikSum = _env.Global.Get<LuaFunctionRef>("hostSum");
        _orvikTable = _env.Global.Get<LuaTable>("items");

        _bare = new KLua();
        _bare.OpenLibs();
        _bare.DoString(Functions + table);
        _bare.GetGlobal("sumLists");
        _bareSumListsRef = _bare.Ref(LuaRegistry.Index);
        _bare.GetGlobal("items");
        _bareTableRef = _bare.Ref(LuaRegistry.Index);
        _bare.Register("hostSum", BareSum);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _orvikSumLists.Dispose();
        _orvikSum.Dispose();
        _orvikTable.Dispose();
        _env.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("list")]
    public void ListBare()
    {
        // Pushes the function, then f and t in parameter order. The total is discarded, so the
        // stack ends as it began.
        _bare.RawGetInteger(LuaRegistry.Index, _bareSumListsRef);
        _bare.GetGlobal("hostSum");
        _bare.RawGetInteger(LuaRegistry.Index, _bareTableRef);
        _bare.PCall(2, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("list")]
    public void ListOrvik() => _orvikSumLists.Call(_orvikSum, _orvikTable);
}
