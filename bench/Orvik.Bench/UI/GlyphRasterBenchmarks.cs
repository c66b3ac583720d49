using BenchmarkDotNet.Attributes;
using Orvik.Engine.UI;
using Raylib_cs;
using Font = Orvik.Engine.UI.Font;

namespace Orvik.Bench.UI;

/// <summary>
/// Drawing glyph images as a font atlas asks for them (one glyph a call, 32 pixels per em): the managed outline
/// rasteriser beside the window library's native font loader, which text used to go through and which reads the
/// font file again on every call.
/// </summary>
[MemoryDiagnoser]
public class GlyphRasterBenchmarks
{
    private static readonly int[] Latin = [.. "Hamburgefonstiv"];
    private static readonly int[] Cjk = [0x4E2D, 0x6587, 0x5B57, 0x4F53, 0x6E32, 0x67D3, 0x6D4B, 0x8BD5, 0x4E16, 0x754C];

    private readonly OutlineGlyphRasterizer _rasterizer = new();
    private Font _font = null!;
    private byte[] _face = [];
    private int[] _codepoints = [];

    [Params("latin", "cjk")]
    public string Script { get; set; } = "latin";

    [GlobalSetup]
    public void Setup()
    {
        _font = Script == "latin" ? FontLibrary.Default : FontLibrary.GetFont("Noto Sans CJK SC");
        _face = _font.FaceData ?? throw new InvalidOperationException("no font installed");
        _codepoints = Script == "latin" ? Latin : Cjk;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
    }

    [Benchmark]
    public int Managed()
    {
        int covered = 0;
        foreach (int cp in _codepoints)
        {
            covered += _rasterizer.Rasterize(_font, cp, 32)?.Width ?? 0;
        }
        return covered;
    }

    [Benchmark(Baseline = true)]
    public unsafe int NativeLoader()
    {
        int covered = 0;
        fixed (byte* bytes = _face)
        {
            foreach (int cp in _codepoints)
            {
                int c = cp;
                GlyphInfo* glyphs = Raylib.LoadFontData(bytes, _face.Length, 32, &c, 1, FontType.Default);
                covered += glyphs[0].Image.Width;
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
        return covered;
    }
}
