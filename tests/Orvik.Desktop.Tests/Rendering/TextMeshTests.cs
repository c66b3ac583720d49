using System.Numerics;

using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Desktop.Tests.Rendering;

/// <summary>World text needs glyph images: the atlas rasteriser is process-wide, so these share its collection.</summary>
[Collection("Glyph rasteriser")]
public sealed class TextMeshTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100, LogToStderr = false });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachCharacterTakesTheGradientsFourCornersTimesTheTextColour()
    {
        if (FontLibrary.Default.IsFallback)
        {
            return; // no font file on this machine: nothing to draw glyphs from
        }
        OutlineGlyphRasterizer.Install();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var text = new SceneObject("Damage").AddComponent<TextMesh>();
        text.Text = "MM";
        text.FontSize = 1;
        text.ColorGradient = new VertexGradient(Color.Red, Color.Green, Color.Blue, Color.White);
        text.EnableVertexGradient = true;
        text.Color = new Color(1, 1, 1, 0.5f);
        _engine.Step(1f / 60);

        RenderView view = _engine.RenderModel.Views[0];
        var v = view.GetVertices(view.Items.Single(i => i.Source == text)).ToArray();
        Assert.Equal(8, v.Length);
        // Both characters: corners bottom-left, top-left, top-right, bottom-right lean to blue, red, green, white.
        for (int q = 0; q < 8; q += 4)
        {
            Assert.True(v[q].Color.B > v[q].Color.R && v[q].Color.B > v[q].Color.G, $"bottom-left {v[q].Color}");
            Assert.True(v[q + 1].Color.R > v[q + 1].Color.G && v[q + 1].Color.R > v[q + 1].Color.B, $"top-left {v[q + 1].Color}");
            Assert.True(v[q + 2].Color.G > v[q + 2].Color.R && v[q + 2].Color.G > v[q + 2].Color.B, $"top-right {v[q + 2].Color}");
            Assert.True(v[q + 3].Color is { R: > 150, G: > 150, B: > 150 }, $"bottom-right {v[q + 3].Color}");
            Assert.All(v[q..(q + 4)], x => Assert.Equal(128, x.Color.A));
        }
        Assert.True(v[4].Position.X > v[0].Position.X);
        Assert.InRange(text.Bounds.Height, 0.9f, 1.6f);

        // Off: the plain text colour; a new text lays out again, a colour change does not.
        text.EnableVertexGradient = false;
        text.Color = Color.Yellow;
        _engine.Step(1f / 60);
        v = view.GetVertices(view.Items.Single(i => i.Source == text)).ToArray();
        Assert.All(v, x => Assert.Equal((Color32)Color.Yellow, x.Color));
        text.Text = "M";
        _engine.Step(1f / 60);
        Assert.Equal(4, view.GetVertices(view.Items.Single(i => i.Source == text)).Length);
    }
}
