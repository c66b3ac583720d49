/*
 * Times four kinds of crossing between .NET and Lua: calling a Lua function, calling a host method
 * from Lua, reading and writing a host property, and passing a byte array. Setup loads the same
 * Lua source into three separate environments and gives each its own hostAdd function and host
 * object. Benchmarks are grouped by category, with the KeraLua version as the baseline of its
 * group. The bare versions share one Lua stack, so each must leave it at the height it found.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Orvik.Lua;
using KLua = KeraLua.Lua;
using NLuaState = NLua.Lua;

namespace Orvik.Bench.Lua;

/// <summary>
/// The bridge beside bare KeraLua (the floor: hand-written stack code) and NLua (the common reflection bridge),
/// in one run. Lua-side loops run 1000 calls per operation.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class LuaBridgeBenchmarks
{
    /// <summary>
    /// Must equal the literal 1000 in the Lua loops. BenchmarkDotNet divides the measured time by
    /// it, so changing only one of them skews the per-call figures.
    /// </summary>
    private const int Loop = 1000;

    /// <summary>
    /// One pass of the props loop does a read and a write, so a property operation covers both. The
    /// four parameters of recv line up with the arguments BytesOrvikFastPath passes.
    /// </summary>
    private const string Functions = """
        function add(a, b) return a + b end
        function take(s) return type(s) == 'string' and #s or 0 end
        function recv(id, len, s, index) return #s end
        function callHost(f)
            local s = 0
            for i = 1, 1000 do s = f(i, 2) end
            return s
        end
        function props(o)
            for i = 1, 1000 do o.Value = o.Value + 1 end
        end
        """;

    /// <summary>
    /// Static because the static callbacks below have no instance to reach. The Lua userdata holds
    /// no link to it; the callbacks simply use this one object.
    /// </summary>
    private static readonly LuaBenchHost BareObject = new();

    /// <summary>
    /// Lua keeps only a native pointer to the callback, so the static field is what stops the
    /// garbage collector from freeing the delegate. Arguments sit at stack slots 1 and 2, and the
    /// returned 1 tells Lua how many results were pushed.
    /// </summary>
    private static readonly LuaFunction BareAdd = l =>
    {
        var lua = KLua.FromIntPtr(l)!;
        lua.PushNumber(lua.ToNumber(1) + lua.ToNumber(2));
        return 1;
    };

    /// <summary>
    /// Lua passes the object and the key, but the key is not checked, so reading a field of any
    /// name yields Value.
    /// </summary>
    private static readonly LuaFunction BareIndex = l =>
    {
        var lua = KLua.FromIntPtr(l)!;
        lua.PushInteger(BareObject.Value);
        return 1;
    };

    /// <summary>
    /// Lua passes object, key and new value in slots 1 to 3. Only the third is used, and 0 means
    /// nothing is returned.
    /// </summary>
    private static readonly LuaFunction BareNewIndex = l =>
    {
        var lua = KLua.FromIntPtr(l)!;
        BareObject.Value = (int)lua.ToInteger(3);
        return 0;
    };

    private readonly byte[] _kilobyte = new byte[1024];

    private LuaEnv _env = null!;
    private Func<double, double, double> _orvikAdd = null!;
    private Action<byte[]> _orvikTake = null!;
    private LuaFunctionRef _orvikCallHost = null!;
    private LuaFunctionRef _orvikProps = null!;
    /// <summary>
    /// Refers to the Lua function recv, not take, because the fast path passes four arguments.
    /// </summary>
    private LuaFunctionRef _orvikTakeRef = null!;
    private LuaFunctionRef _orvikHostAdd = null!;
    private LuaBenchHost _orvikObject = null!;

    private KLua _bare = null!;
    private int _bareAddRef;
    private int _bareTakeRef;
    private int _bareCallHostRef;
    private int _barePropsRef;

    private NLuaState _nlua = null!;
    private NLua.LuaFunction _nluaAdd = null!;
    private NLua.LuaFunction _nluaTake = null!;
    private NLua.LuaFunction _nluaCallHost = null!;
    private NLua.LuaFunction _nluaProps = null!;
    private NLua.LuaFunction _nluaHostAdd = null!;
    private LuaBenchHost _nluaObject = null!;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        // Makes the namespace reachable from Lua as B, which the script creating hostAdd and obj
        // needs.
        _env.Exposure.AddNamespace("B", "Orvik.Bench.Lua");
        _env.DoString(Functions, "bench");
        _orvikAdd = _env.Global.Get<Func<double, double, double>>("add");
        _orvikTake = _env.Global.Get<Action<byte[]>>("take");
        _orvikTakeRef = _env.Global.Get<LuaFunctionRef>("recv");
        _orvikCallHost = _env.Global.Get<LuaFunctionRef>("callHost");
        _orvikProps = _env.Global.Get<LuaFunctionRef>("props");
        // Lua itself constructs obj, and it is then fetched back as a .NET reference, so
        // PropertyOrvik passes an object the bridge has already seen.
        _env.DoString("hostAdd = B.LuaBenchHost.Add obj = B.LuaBenchHost()");
        _orvikHostAdd = _env.Global.Get<LuaFunctionRef>("hostAdd");
        _orvikObject = _env.Global.Get<LuaBenchHost>("obj");

        _bare = new KLua();
        _bare.OpenLibs();
        _bare.DoString(Functions);
        _bareAddRef = BareRef("add");
        _bareTakeRef = BareRef("take");
        _bareCallHostRef = BareRef("callHost");
        _barePropsRef = BareRef("props");
        _bare.Register("hostAdd", BareAdd);
        // Builds obj by hand. With the userdata below the new metatable, each key and function
        // pushed is consumed by RawSet(-3), SetMetaTable(-2) then pops the table and SetGlobal
        // pops the userdata, leaving the stack empty. A userdata has no fields of its own, so each
        // access to Value reaches the metamethods. Its eight bytes are not used.
        _bare.NewUserData(8);
        _bare.NewTable();
        _bare.PushString("__index");
        _bare.PushCFunction(BareIndex);
        _bare.RawSet(-3);
        _bare.PushString("__newindex");
        _bare.PushCFunction(BareNewIndex);
        _bare.RawSet(-3);
        _bare.SetMetaTable(-2);
        _bare.SetGlobal("obj");

        _nlua = new NLuaState();
        _nlua.DoString(Functions);
        _nluaAdd = _nlua.GetFunction("add");
        _nluaTake = _nlua.GetFunction("take");
        _nluaCallHost = _nlua.GetFunction("callHost");
        _nluaProps = _nlua.GetFunction("props");
        _nlua.RegisterFunction("hostAdd", typeof(LuaBenchHost).GetMethod(nameof(LuaBenchHost.Add)));
        _nluaHostAdd = _nlua.GetFunction("hostAdd");
        _nluaObject = new LuaBenchHost();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Delegates and function references go first, while the environment they belong to is
        // still alive.
        _env.ReleaseCallback(_orvikAdd);
        _env.ReleaseCallback(_orvikTake);
        _orvikCallHost.Dispose();
        _orvikProps.Dispose();
        _orvikTakeRef.Dispose();
        _orvikHostAdd.Dispose();
        _env.Dispose();
        _bare.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("callback")]
    public double CallbackBare()
    {
        // The function goes on the stack before its arguments. PCall replaces all three with one
        // result, here 3, and the final Pop restores the height so repeated runs do not grow the
        // stack.
        _bare.RawGetInteger(LuaRegistry.Index, _bareAddRef);
        _bare.PushNumber(1);
        _bare.PushNumber(2);
        _bare.PCall(2, 1, 0);
        double r = _bare.ToNumber(-1);
        _bare.Pop(1);
        return r;
    }

    [Benchmark, BenchmarkCategory("callback")]
    public double CallbackOrvik() => _orvikAdd(1, 2);

    [Benchmark, BenchmarkCategory("callback")]
    public object CallbackNLua() => _nluaAdd.Call(1.0, 2.0)[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("hostcall")]
    public void HostCallBare()
    {
        _bare.RawGetInteger(LuaRegistry.Index, _bareCallHostRef);
        _bare.GetGlobal("hostAdd");
        // Asks for zero results, so Lua drops the returned sum and nothing is left to pop.
        _bare.PCall(1, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("hostcall")]
    public void HostCallOrvik() => _orvikCallHost.Call(_orvikHostAdd);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("hostcall")]
    public void HostCallNLua() => _nluaCallHost.Call(_nluaHostAdd);

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("property")]
    public void PropertyBare()
    {
        _bare.RawGetInteger(LuaRegistry.Index, _barePropsRef);
        _bare.GetGlobal("obj");
        _bare.PCall(1, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("property")]
    public void PropertyOrvik() => _orvikProps.Call(_orvikObject);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("property")]
    public void PropertyNLua() => _nluaProps.Call(_nluaObject);

    [Benchmark(Baseline = true), BenchmarkCategory("bytes")]
    public void BytesBare()
    {
        _bare.RawGetInteger(LuaRegistry.Index, _bareTakeRef);
        _bare.PushBuffer(_kilobyte);
        _bare.PCall(1, 0, 0);
    }

    [Benchmark, BenchmarkCategory("bytes")]
    public void BytesOrvik() => _orvikTake(_kilobyte);

    [Benchmark, BenchmarkCategory("bytes")]
    public void BytesOrvikFastPath() => _orvikTakeRef.CallCustomTcpCallback(0, 1024, _kilobyte, 0);

    [Benchmark, BenchmarkCategory("bytes")]
    public void BytesNLua() => _nluaTake.Call(_kilobyte);

    /// <summary>
    /// GetGlobal pushes the function, and Ref pops it into the registry and returns its integer
    /// key. This keeps the function alive and lets the benchmarks fetch it without a lookup by
    /// name. An undefined name would give the shared nil reference instead of failing here.
    /// </summary>
    private int BareRef(string name)
    {
        _bare.GetGlobal(name);
        return _bare.Ref(LuaRegistry.Index);
    }
}
