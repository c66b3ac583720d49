using System.Buffers.Binary;
using System.Text;
using Orvik.Desktop;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Fuzz.Targets;

/// <summary>The managed readers: content, templates, images, fonts, the frame parser and the scrambler.</summary>
internal static class ReaderTargets
{
    private static readonly Lazy<FrameBed> s_frames = new(() => new FrameBed());
    private static readonly Lazy<ShippedListBed> s_shipped = new(() => new ShippedListBed());
    private static readonly Lazy<GameEngine> s_templateEngine = new(() => new GameEngine(new EngineOptions { BuildRenderModel = false }));

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget("frame", "TcpClient.ProcessMsg", input => s_frames.Value.Feed(input), OwnInvalidData);
        yield return new FuzzTarget("scrambler", "LuaCrypto.Decode", Scrambler, _ => false);
        yield return new FuzzTarget("bundle", "AssetBundle.LoadFromMemory", Bundle, OwnInvalidData);
        yield return new FuzzTarget("catalog", "ContentCatalogData.Parse", Catalog, OwnInvalidData);
        yield return new FuzzTarget("shipped-list", "CatalogUrlEval.Init", input => s_shipped.Value.Read(input),
            e => e is InvalidOperationException && FuzzTarget.FollowsTemplate(e));
        yield return new FuzzTarget("template", "ObjectTemplate.Parse", Template, e => e is TemplateException);
        yield return new FuzzTarget("png", "PngDecoder.Decode", Png, OwnInvalidData);
        yield return new FuzzTarget("jpeg", "RaylibJpegDecoder.Decode", Jpeg, OwnInvalidData);
        yield return new FuzzTarget("font", "Font.FromBytes", FontTarget.Read, e => e is FontException);
    }

    private static bool OwnInvalidData(Exception e) => e is InvalidDataException && FuzzTarget.FollowsTemplate(e);

    private static void Scrambler(byte[] input)
    {
        // Scrambled text arrives as a string: whatever it holds must unscramble, and scrambling must invert.
        string text = Encoding.UTF8.GetString(input);
        LuaCrypto.Decode(text);
        LuaCrypto.Decode(LuaCrypto.Marker + text);
        byte[]? back = LuaCrypto.Decode(LuaCrypto.Encode(text));
        if (back is null || !back.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(text)))
        {
            throw new ReaderFault("LuaCrypto.Decode does not invert LuaCrypto.Encode");
        }
    }

    private static void Bundle(byte[] input)
    {
        using var bundle = new BundleHandle(AssetBundle.LoadFromMemory(input, "fuzz"));
        foreach (string name in bundle.Value.GetAllAssetNames().ToList())
        {
            bundle.Value.LoadBytes(name);
        }
    }

    private static void Catalog(byte[] input)
    {
        var data = ContentCatalogData.Parse(input, "fuzz");
        data.CreateLocator(new Dictionary<string, string> { ["RuntimePath"] = "/runtime" });
    }

    private static void Template(byte[] input)
    {
        string json = Encoding.UTF8.GetString(input);
        try
        {
            SceneTemplate.Parse(json, "fuzz");
        }
        catch (TemplateException)
        {
            // Most inputs are object templates, which are not scenes; read them as objects too.
        }

        // A template that reads must also build: its copy is made and destroyed in a headless engine.
        _ = s_templateEngine.Value;
        var template = ObjectTemplate.Parse(json, "fuzz");
        EngineObject.DestroyImmediate(template.Instantiate());
    }

    private static void Png(byte[] input)
    {
        new PngDecoder().Decode(input, "fuzz");
        // Mutations seldom keep a chunk checksum right; decode once more with them mended to reach the pixels.
        new PngDecoder().Decode(WithChunkChecksums(input), "fuzz");
    }

    private static byte[] WithChunkChecksums(byte[] png)
    {
        byte[] copy = [.. png];
        int pos = 8;
        while (pos + 12 <= copy.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(pos));
            if (pos + 12 + length > copy.Length)
            {
                break;
            }
            int body = (int)length;
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(pos + 8 + body), Crc32.Compute(copy.AsSpan(pos + 4, 4 + body)));
            pos += 12 + body;
        }
        return copy;
    }

    // The managed frame check, then the native codec on what passes it.
    private static void Jpeg(byte[] input) => new RaylibJpegDecoder().Decode(input, "fuzz");

    private sealed class BundleHandle(AssetBundle bundle) : IDisposable
    {
        public AssetBundle Value { get; } = bundle;

        public void Dispose() => Value.Unload();
    }

    /// <summary>A session that is never connected: bytes go straight into its frame reassembly.</summary>
    private sealed class FrameBed
    {
        private readonly GameEngine _engine = new(new EngineOptions { BuildRenderModel = false });
        private readonly MainThreadDispatcher _dispatcher;

        public FrameBed()
        {
            MainThreadDispatcher.ResetForTests();
            _dispatcher = new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        }

        public void Feed(byte[] input)
        {
            // Each input is a fresh stream of frames, split where its first byte says (a read seldom ends on a frame).
            var session = new TcpClient { MaxBodyLength = 1 << 20, MaxUnzippedLength = 1 << 20 };
            int split = input.Length == 0 ? 0 : Math.Min(input.Length, input[0]);
            try
            {
                session.ProcessMsg(input, 0, split);
                session.ProcessMsg(input, split, input.Length - split);
            }
            finally
            {
                // Deliveries hand their pooled bodies back as they run.
                MainThreadDispatcher.Drain(_dispatcher);
                session.Dispose();
            }
            GC.KeepAlive(_engine);
        }
    }

    /// <summary>The shipped-bundle list as a built-in resource of a headless engine.</summary>
    private sealed class ShippedListBed
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-fuzz-" + Environment.ProcessId);
        private readonly GameEngine _engine;

        public ShippedListBed()
        {
            Directory.CreateDirectory(_root);
            _engine = new GameEngine(new EngineOptions
            {
                BuildRenderModel = false,
                BuiltinResourcesPath = _root,
                PersistentDataPath = Path.Combine(_root, "data"),
            });
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(_root, recursive: true);
        }

        public void Read(byte[] input)
        {
            File.WriteAllBytes(Path.Combine(_root, CatalogUrlEval.LocalAbConfigName), input);
            CatalogUrlEval.ResetForTests();
            CatalogUrlEval.Init(out _, out _);
            GC.KeepAlive(_engine);
        }
    }
}
