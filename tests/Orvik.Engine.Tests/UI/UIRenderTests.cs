/*
 * Runs whole frames of a UIScene and checks what the UI hands to rendering: draw order, vertices,
 * rebuild counts, and the fonts that texts end up with. Tests add graphics, call Step to have
 * meshes built, then read the overlay, a graphic's Mesh or the log. Changes made after a step are
 * checked after another one. The font tests alter process-wide state in FontLibrary and, in one
 * case, the environment, and put it back in a finally block.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

/// <summary>
/// Tests of one collection don't run in parallel with each other, which matters because FontLibrary
/// and environment variables are shared by the whole process.
/// </summary>
[Collection("Process-wide UI state")]
public class UIRenderTests
{
    [Fact]
    public void OverlayGraphicsAreDrawnInHierarchyOrderInScreenPixels()
    {
        using var scene = new UIScene();
        var back = scene.Add<Image>("Back", Vector2.Zero, new Vector2(100, 50));
        back.Color = Color.Red;
        var front = scene.Add<Image>("Front", new Vector2(10, 0), new Vector2(10, 10), back.Transform);
        scene.Step();
        var overlay = scene.Engine.RenderModel.Overlay!;
        var items = overlay.Items.Where(i => i.Source is Graphic).ToList();
        // A parent is drawn before its child, so the child appears on top.
        Assert.Equal([back, front], items.Select(i => i.Source));
        var quad = overlay.GetVertices(items[0]).ToArray();
        // The image is centred on the screen at (400, 300), so it reaches 50 to each side and 25
        // up and down. Vertices start at the bottom-left and go by way of the top-left.
        Assert.Equal([new Vector3(350, 275, 0), new Vector3(350, 325, 0), new Vector3(450, 325, 0), new Vector3(450, 275, 0)], quad.Select(v => v.Position));
        Assert.Equal(new Color32(255, 0, 0, 255), quad[0].Color);
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        using var scene = new UIScene();
        var texture = new Texture(32, 32);
        var image = scene.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 100));
        // The last argument is a border of 8 on all four sides, which divides the sprite into a
        // grid of three by three.
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        image.Type = ImageType.Sliced;
        scene.Step();
        var mesh = image.Mesh;
        // Nine pieces of four vertices.
        Assert.Equal(36, mesh.CurrentVertCount);
        var first = mesh.GetVertex(0);
        var firstTopRight = mesh.GetVertex(2);
        Assert.Equal(new Vector3(-100, -50, 0), first.Position);
        // The corner piece stays 8 by 8 although the image is far larger than the texture, and its
        // inner corner samples 8 / 32 = 0.25.
        Assert.Equal(new Vector3(-92, -42, 0), firstTopRight.Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), firstTopRight.Uv0);
        image.FillCenter = false;
        scene.Step();
        // Without the centre piece, eight quads remain.
        Assert.Equal(32, image.Mesh.CurrentVertCount);
    }

    [Fact]
    public void NothingIsRebuiltWhenNothingChanged()
    {
        using var scene = new UIScene();
        for (int i = 0; i < 50; i++)
        {
            scene.Add<Image>($"I{i}", new Vector2(i, 0), new Vector2(10, 10));
        }

        var text = scene.Add<Text>("T", Vector2.Zero, new Vector2(100, 20));
        text.Value = "hello";
        scene.Step();
        // Fifty images and one text; the bound is open upwards because other graphics may be
        // counted too.
        Assert.True(UISystem.Of(scene.Engine).LastRebuildCount >= 51);
        scene.Step();
        Assert.Equal(0, UISystem.Of(scene.Engine).LastRebuildCount);
        text.Value = "changed";
        scene.Step();
        // Only the text whose value changed is rebuilt, not its 50 neighbours, and its seven
        // letters give 28 vertices.
        Assert.Equal(1, UISystem.Of(scene.Engine).LastRebuildCount);
        Assert.Equal(28, text.Mesh.CurrentVertCount);
    }

    /// <summary>Moves every vertex right by 5 units.</summary>
    private sealed class Shift : UIBehaviour, IMeshModifier
    {
        /// <summary>
        /// Moves vertices in place and leaves their number alone, so it has an effect only on a
        /// mesh that is already filled.
        /// </summary>
        public void ModifyMesh(VertexHelper vertexHelper)
        {
            for (int i = 0; i < vertexHelper.CurrentVertCount; i++)
            {
                var v = vertexHelper.GetVertex(i);
                v.Position += new Vector3(5, 0, 0);
                vertexHelper.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshModifiersRunAfterTheGraphicBuiltItsMesh()
    {
        using var scene = new UIScene();
        var image = scene.Add<Image>("I", Vector2.Zero, new Vector2(10, 10));
        image.SceneObject.AddComponent<Shift>();
        scene.Step();
        // The 10 by 10 image has its bottom-left at (-5, -5), and the modifier moves that to x =
        // 0.
        Assert.Equal(new Vector3(0, -5, 0), image.Mesh.GetVertex(0).Position);
    }

    [Fact]
    public void TextLaysOutInItsRectAndResizingRelaysIt()
    {
        using var scene = new UIScene();
        var text = scene.Add<Text>("T", Vector2.Zero, new Vector2(1000, 100));
        text.Font = Font.CreateFallback();
        text.FontSize = 10;
        text.Value = "aaa bbb ccc";
        scene.Step();
        Assert.Equal(1, text.CachedTextGenerator.LineCount);
        Assert.Equal(66, text.PreferredWidth, 3);
        // Only the rect changes, so this resize alone must trigger a new layout: at 45 units "ccc"
        // moves to a second line, and two lines of 10 give the height of 20.
        text.UIRect.SizeDelta = new Vector2(45, 100);
        scene.Step();
        Assert.Equal(2, text.CachedTextGenerator.LineCount);
        Assert.Equal(20, text.PreferredHeight, 3);
    }

    [Fact]
    public void MissingFontFamilyFallsBackWithOneWarning()
    {
        using var scene = new UIScene();
        // Starts from fresh font state, so that the warning count doesn't depend on fonts looked
        // up by earlier tests.
        FontLibrary.Reset();
        var a = scene.Add<Text>("A", Vector2.Zero, new Vector2(100, 20));
        var b = scene.Add<Text>("B", Vector2.Zero, new Vector2(100, 20));
        a.FontName = "No Such Family Anywhere";
        b.FontName = "No Such Family Anywhere";
        a.Value = b.Value = "still laid out";
        scene.Step();
        Assert.Same(FontLibrary.Default, a.Font);
        // Two texts ask for the same missing family, yet the log gets one entry.
        Assert.Equal(1, scene.Log.Entries.Count(e => e.Message.Contains("No Such Family Anywhere")));
        // The twelve letters get their quads even so; the two spaces get none.
        Assert.Equal(4 * 12, a.Mesh.CurrentVertCount);
    }

    [Fact]
    public void UnreadableDefaultFontFileFallsBackWithAWarning()
    {
        using var scene = new UIScene();
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14]);
            FontLibrary.Reset();
            // Set after Reset, because the finally block counts on Reset to take this path out
            // again.
            FontLibrary.DefaultFontFile = file;
            var text = scene.Add<Text>("T", Vector2.Zero, new Vector2(100, 20));
            text.Value = "abc";
            scene.Step();
            Assert.Equal(12, text.Mesh.CurrentVertCount);
            // The text is laid out with another font, three letters in 12 vertices, rather than
            // left empty.
            Assert.NotEqual(file, text.Font.SourcePath);
            Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Failed to load font"));
        }
        finally
        {
            FontLibrary.Reset();
            File.Delete(file);
        }
    }

    [Fact]
    public void CjkTextWithoutAnyCjkFont_LaysOutWithTheShippedFont_AndWarnsOnceInOneLine()
    {
        using var scene = new UIScene();
        var dir = Directory.CreateTempSubdirectory("orvik-fonts-");
        var before = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        try
        {
            // A machine whose font configuration knows no font at all.
            var conf = Path.Combine(dir.FullName, "fonts.conf");
            File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><cachedir>{dir.FullName}</cachedir></fontconfig>");
            // The variable is changed before Reset, so that fonts looked up from here on meet the
            // empty configuration.
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", conf);
            FontLibrary.Reset();
            var text = scene.Add<Text>("T", Vector2.Zero, new Vector2(300, 20));
            text.FontName = "Noto Sans CJK SC";
            text.Value = "ab 世界 你好";
            scene.Step();

            // With the requested family out of reach, the text ends up with the font shipped with
            // the program.
            Assert.Equal(FontLibrary.ShippedFontFile, text.Font.SourcePath);
            Assert.Equal(4 * 6, text.Mesh.CurrentVertCount); // four a visible character, drawn or not
            // Single fails on no entry as well as on two, although four characters lack a glyph.
            var cjk = Assert.Single(scene.Log.Entries, e => e.Message.Contains("CJK text", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, cjk.Level);
            Assert.DoesNotContain('\n', cjk.Message);
        }
        finally
        {
            // The variable goes back first, so that fonts looked up after Reset use the machine's
            // own configuration. If it wasn't set before, the null value removes it.
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", before);
            FontLibrary.Reset();
            dir.Delete(recursive: true);
        }
    }
}
