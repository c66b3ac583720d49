/*
 * Runs JSON and protobuf codecs from inside Lua and compares them with .NET parsers on identical
 * bytes. Setup generates the inputs, stores them as Lua globals, and has a script define five
 * parameterless functions, each kept as a registry reference. The Lua benchmarks go through Call,
 * which runs one such function and returns just the type of its result. The .NET benchmarks work
 * directly on the byte arrays or the message object. Both sides use the same generated data, so a
 * change to MakeJson or MakeSnapshot affects both.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using Orvik.Bench.LuaBuiltins.Messages;
using Orvik.Lua;

namespace Orvik.Bench.LuaBuiltins;

/// <summary>
/// The built-in codecs called from Lua beside the .NET parsers of the same input: <c>rapidjson.decode</c> of a
/// 10 KB document against <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/>, and
/// <c>pb.decode</c>/<c>pb.encode</c> of a 1 KB message against protoc-generated code. The copy rows show what
/// building the same Lua tables costs in Lua itself, the floor under any decoder that produces tables.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class LuaBuiltinsBenchmarks
{
    private LuaEnv _env = null!;
    private IntPtr _l;
    private int _jsonDecodeRef;
    private int _pbDecodeRef;
    private int _pbEncodeRef;
    private int _jsonCopyRef;
    private int _pbCopyRef;
    private byte[] _json = null!;
    private byte[] _wire = null!;
    private Snapshot _message = null!;

    [GlobalSetup]
    public void Setup()
    {
        _json = MakeJson();
        _message = MakeSnapshot();
        _wire = _message.ToByteArray();
        _env = new LuaEnv();
        _l = _env.State;
        var lua = _env.Lua;
        // The inputs become Lua strings once, here, so the decode rows do not include copying
        // bytes from .NET into Lua.
        lua.PushBuffer(_json);
        lua.SetGlobal("JSON");
        lua.PushBuffer(_wire);
        lua.SetGlobal("WIRE");
        // pb.load expects a serialized descriptor set, so the single file descriptor is wrapped in
        // one.
        lua.PushBuffer(new FileDescriptorSet
        {
            File = { FileDescriptorProto.Parser.ParseFrom(SnapshotReflection.Descriptor.SerializedData) },
        }.ToByteArray());
        lua.SetGlobal("SCHEMA");
        // Before anything is timed, the script decodes the message, encodes it, decodes it again
        // and compares player counts, so a broken codec stops Setup. The timed functions capture
        // json, pb and the decoded tables as locals. In copy, a false value falls through to the
        // last operand and is still kept as false.
        _env.DoString("""
            local json, pb = require 'rapidjson', require 'pb'
            assert(pb.load(SCHEMA))
            local decoded = pb.decode('orvik.bench.Snapshot', WIRE)
            assert(#decoded.players == #pb.decode('orvik.bench.Snapshot', pb.encode('orvik.bench.Snapshot', decoded)).players)
            -- The floor: building the same tables in Lua itself, from an already decoded copy.
            local function copy(t)
              local c = {}
              for k, v in pairs(t) do c[k] = type(v) == 'table' and copy(v) or v end
              return c
            end
            local decoded_json = json.decode(JSON)
            json_copy = function() return copy(decoded_json) end
            pb_copy = function() return copy(decoded) end
            json_decode = function() return json.decode(JSON) end
            pb_decode = function() return pb.decode('orvik.bench.Snapshot', WIRE) end
            pb_encode = function() return pb.encode('orvik.bench.Snapshot', decoded) end
            """, "bench");
        _jsonDecodeRef = Ref("json_decode");
        _pbDecodeRef = Ref("pb_decode");
        _pbEncodeRef = Ref("pb_encode");
        _jsonCopyRef = Ref("json_copy");
        _pbCopyRef = Ref("pb_copy");
        // BenchmarkDotNet treats output starting with two slashes as informational, so this line
        // is not taken for a measurement.
        Console.WriteLine($"// JSON document: {_json.Length} bytes; message: {_wire.Length} bytes");
    }

    /// <summary>
    /// The registry references need no separate release, because they disappear with the Lua state.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _env.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("json")]
    public int JsonDocumentParse()
    {
        using JsonDocument document = JsonDocument.Parse(_json);
        // The root must be an array for this call, which MakeJson ensures with its outer brackets.
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    [BenchmarkCategory("json")]
    public int RapidJsonDecode() => Call(_jsonDecodeRef);

    [Benchmark]
    [BenchmarkCategory("json")]
    public int LuaTableCopy() => Call(_jsonCopyRef);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("pb-decode")]
    public int GeneratedParse() => Snapshot.Parser.ParseFrom(_wire).Players.Count;

    [Benchmark]
    [BenchmarkCategory("pb-decode")]
    public int PbDecode() => Call(_pbDecodeRef);

    [Benchmark]
    [BenchmarkCategory("pb-decode")]
    public int LuaMessageCopy() => Call(_pbCopyRef);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("pb-encode")]
    public int GeneratedWrite() => _message.ToByteArray().Length;

    [Benchmark]
    [BenchmarkCategory("pb-encode")]
    public int PbEncode() => Call(_pbEncodeRef);

    /// <summary>
    /// Moves a global function into the registry and returns its integer key, so Call avoids a
    /// lookup by name. It must run after the script that defines the global.
    /// </summary>
    private int Ref(string global)
    {
        _env.Lua.GetGlobal(global);
        return _env.Lua.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Calls the function with no arguments and one result. A Lua error becomes an exception, so a
    /// failing codec cannot pass for a fast one. Returning the type, 5 for a table or 4 for a
    /// string, gives the benchmark a result without converting the contents to .NET.
    /// </summary>
    private int Call(int reference)
    {
        var lua = _env.Lua;
        lua.RawGetInteger(LuaRegistry.Index, reference);
        if (lua.PCall(0, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }
        int type = (int)lua.Type(-1);
        lua.Pop(1);
        return type;
    }

    private static byte[] MakeJson()
    {
        var text = new StringBuilder("[");
        // Stops adding records 200 characters short of 10 KB. A record is well under that length,
        // so the finished document stays just below 10,240 bytes.
        for (int i = 0; text.Length < 10 * 1024 - 200; i++)
        {
            text.Append(i == 0 ? "" : ",");
            // Doubled braces mark the inserted values, so single ones are literal JSON. The raw
            // string leaves \n as an escape sequence for the parsers to decode. For i = 2 the
            // score is 2.5, online is true and y is -2.5.
            text.Append($$"""{"id":{{i}},"name":"player {{i}}","score":{{i * 1.25}},"online":{{(i % 2 == 0 ? "true" : "false")}},"tags":["a","b\n"],"pos":{"x":{{i}},"y":-{{i}}.5},"guild":null}""");
        }
        return Encoding.UTF8.GetBytes(text.Append(']').ToString());
    }

    private static Snapshot MakeSnapshot()
    {
        var snapshot = new Snapshot { Tick = 123456789, Region = "eu-west", Blob = ByteString.CopyFrom(new byte[64]) };
        for (int i = 0; i < 12; i++)
        {
            var player = new Player { Id = 1000 + i, Name = $"player-{i}", Level = i * 3, Online = i % 2 == 0 };
            player.Stats.AddRange([i, i * 2, i * 300, -i]);
            player.Counters.Add("wins", i);
            player.Counters.Add("losses", 2 * i);
            snapshot.Players.Add(player);
        }
        snapshot.Positions.AddRange(Enumerable.Range(0, 24).Select(i => i * 0.5));
        // Shares the object with the first player in memory, but the wire format writes it out a
        // second time in full.
        snapshot.Me = snapshot.Players[0];
        return snapshot;
    }
}
