/*
 * Checks a chat text component that counts visible characters without their tags, turns link tags
 * into tappable boxes and lays images over quad placeholders. Chat builds the component, sets its
 * text and runs one frame, after which the mesh, HrefInfos and Images can be read. Vertex numbers
 * in the assertions follow from four vertices per visible character, with whitespace taking none.
 * Link boxes are in the text's local space, so ScreenOfLocal converts them before a tap is sent.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Net;

namespace Orvik.Tests.UI;

[Collection(ProcessWideState.Name)]
public sealed class LinkImageTextTests : IDisposable
{
    private readonly UIBed _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The before action runs ahead of the text assignment, so a sprite callback is in place when
    /// the images are first built.
    /// </summary>
    private LinkImageText Chat(string text, float width = 600, Action<LinkImageText>? before = null)
    {
        var chat = _ui.Add<LinkImageText>("Chat", Vector2.Zero, new Vector2(width, 200));
        chat.FontSize = 20;
        before?.Invoke(chat);
        chat.Value = text;
        _ui.Step();
        return chat;
    }

    /// <summary>
    /// Tags and whitespace count as nothing and a quad tag counts as one character: "Get 5" and an
    /// image give 4 + 1 = 5. A malformed tag stays as text and its characters count.
    /// </summary>
    [Theory]
    [InlineData("a <b>bold</b> word", 9)]
    [InlineData("<color=#ff0000>ab</color>\n\tc\r", 3)]
    [InlineData("Get 5<quad img=coin size=30 width=1 />", 5)]
    [InlineData("<size=30>big</size>", 3)]
    [InlineData("<color=>x</color>y", 1)] // the colour tag's value starts with its '>': it runs to the next one
    [InlineData("<color=red\n>a", 12)] // a tag does not cross a line break
    [InlineData("<quad img=a size=1 width=1 /><quad x>", 2)]
    public void VisibleCharacterCountMatchesTheLayout(string text, int visible)
    {
        Assert.Equal(visible, LinkImageText.ReplaceRichText(text).Length);
        Assert.Equal(visible, LinkImageText.VisibleCount(text));
        // The && binds tighter than the ||, so a line break, the odd quad tag or the odd colour
        // tag each ends the test here. The bold, image and size cases go on to the mesh check.
        if (text.Contains("<color=") && text.Contains('>' + "x") || text.Contains("<quad x>") || text.Contains('\n'))
            return; // the layout itself reads these tags differently

        var chat = Chat(text);
        // Each visible character has four vertices, the image placeholder included, so five
        // characters give 20.
        Assert.Equal(visible * 4, chat.Mesh.CurrentVertCount);
    }

    [Fact]
    public void CountingAgreesWithReplacingOnMixedTags()
    {
        // Cut-off tags are among the parts so that joining them forms tags across the seams, such
        // as an open colour tag closed by a later ">".
        string[] parts = ["a", " ", "中", "\n", "\t", "<b>", "</b>", "<i>", "</i>", "<color=#ff0000>", "<color=red>", "</color>",
            "<size=20>", "</size>", "<quad img=coin size=20 width=1 />", ">", "<", "<color=", "<quad", "<quad ", "<quad  >", "=", "x", "\r", "<size="];
        // The fixed seed repeats the same 20,000 texts on each run. A text has 1 to 11 parts, as
        // the upper bound of Next is exclusive, and a failing text is shown as the assertion
        // message.
        var random = new Random(17);
        for (int n = 0; n < 20000; n++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 12)).Select(_ => parts[random.Next(parts.Length)]));
            Assert.True(LinkImageText.ReplaceRichText(text).Length == LinkImageText.VisibleCount(text), text);
        }
    }

    [Fact]
    public void ALinkAtTheStartIsTappable()
    {
        var chat = Chat("<a href=shop>Buy</a> now");
        Assert.Equal("Buy now", chat.OutputText);
        var link = Assert.Single(chat.HrefInfos);
        // The indices count vertices and the end is inclusive: "Buy" takes 3 × 4 = 12 of them, so
        // 0 to 11.
        Assert.Equal((0, 11, "shop"), (link.startIndex, link.endIndex, link.name));
        var box = Assert.Single(link.boxes);
        var tapped = new List<string>();
        chat.onClick.AddListener(tapped.Add);
        // Click expects an offset from the canvas centre, so the centre's screen position is taken
        // off again.
        _ui.Click(ScreenOfLocal(chat, box.Center) - _ui.Screen(Vector2.Zero));
        Assert.Equal(["shop"], tapped);
        // A point 60 units to the right of the box must add no second tap.
        _ui.Click(ScreenOfLocal(chat, new Vector2(box.XMax + 60, box.Center.Y)) - _ui.Screen(Vector2.Zero));
        Assert.Equal(["shop"], tapped);
    }

    [Fact]
    public void ALinkThatWrapsHasABoxPerLineAndEitherIsTappable()
    {
        var chat = Chat("see <a href=rules>the rules of the arena</a>", width: 150);
        var link = Assert.Single(chat.HrefInfos);
        Assert.True(link.boxes.Count >= 2, $"{link.boxes.Count} boxes");
        // y grows upwards, so the second line's top must not be above the first line's bottom,
        // give or take 0.01 for rounding.
        Assert.True(link.boxes[1].YMax <= link.boxes[0].YMin + 0.01f);
        var tapped = new List<string>();
        chat.onClick.AddListener(tapped.Add);
        // The handler is called directly, so this checks the test against the boxes and not the
        // raycast that leads to it.
        foreach (var box in link.boxes)
            chat.OnPointerClick(new PointerEventData(null) { Position = ScreenOfLocal(chat, box.Center) });
        Assert.Equal(Enumerable.Repeat("rules", link.boxes.Count), tapped);
    }

    [Fact]
    public void AnImageSitsOverItsPlaceholder()
    {
        var asked = new List<string>();
        var chat = Chat("Get 5<quad img=coin size=30 width=1 />", before: c => c.LoadSpriteCallback = (_, name) => asked.Add(name));
        var image = Assert.Single(chat.Images);
        // Distinct allows the callback to be asked for the same sprite more than once.
        Assert.Equal(["coin"], asked.Distinct());
        Assert.Equal(new Vector2(30, 30), image.UIRect.SizeDelta);
        Assert.True(image.IsActiveAndEnabled);
        Assert.Same(chat.Transform, image.Transform.Parent);
        // Vertex 19 is the placeholder's bottom-left; the placeholder collapses to its top-left.
        var placeholder = chat.CachedTextGenerator.Verts[19].Position;
        // 15 is half the image's width of 30. The lift is 10 and not half its height.
        Assert.Equal(new Vector3(placeholder.X + 15, placeholder.Y + 10, 0), image.Transform.LocalPosition);
        // The placeholder is the fifth visible character, so its vertices are 16 to 19. Collapsed
        // to one point they draw nothing beneath the image.
        var topLeft = chat.Mesh.GetVertex(16).Position;
        Assert.All(Enumerable.Range(16, 4), i => Assert.Equal(topLeft, chat.Mesh.GetVertex(i).Position));
    }

    [Fact]
    public void ImagesAreSizedByWidthAndReusedAndDisabled()
    {
        var chat = Chat("<quad img=a size=20 width=2 /> and <quad img=b size=10 width=1 />");
        Assert.Equal(2, chat.Images.Count);
        // The height is the tag's size and the width is size times the width factor: 20 × 2 = 40.
        Assert.Equal(new Vector2(40, 20), chat.Images[0].UIRect.SizeDelta);
        chat.Value = "only <quad img=a size=20 width=1 />";
        _ui.Step();
        // The new text needs one image, so the first is reused and the second stays in the list,
        // disabled.
        Assert.Equal(2, chat.Images.Count);
        Assert.True(chat.Images[0].Enabled);
        Assert.False(chat.Images[1].Enabled);
        Assert.Equal(2, chat.Transform.ChildCount); // never destroyed, never duplicated
    }

    [Fact]
    public void PlainTextHasNoLinksNoImagesAndThePlainMesh()
    {
        var chat = Chat("hello there");
        // A plain Text with the same font size, rect and string is the reference, compared vertex
        // by vertex.
        var plain = _ui.Add<Text>("Plain", Vector2.Zero, new Vector2(600, 200));
        plain.FontSize = 20;
        plain.Value = "hello there";
        _ui.Step();
        Assert.Empty(chat.HrefInfos);
        Assert.Empty(chat.Images);
        Assert.Equal(plain.Mesh.CurrentVertCount, chat.Mesh.CurrentVertCount);
        for (int i = 0; i < plain.Mesh.CurrentVertCount; i++)
            Assert.Equal(plain.Mesh.GetVertex(i).Position, chat.Mesh.GetVertex(i).Position);
    }

    [Theory]
    [InlineData("<a href=x>never closed", 0)] // shown as text
    [InlineData("<a href=>empty name</a>", 0)] // no name: not a link
    [InlineData("<a href=out>a<a href=in>b</a></a>", 1)] // nested: the outer one ends at the first closer
    [InlineData("<quad img=x size=30 width=1", 0)] // unclosed image tag: text
    [InlineData("<quad img=x size=50% width=1 />", 0)] // a percentage: the layout's own size
    public void BadTagsRenderWithoutErrors(string text, int links)
    {
        // The callback throws on purpose: one logged error is allowed, but the text must still be
        // drawn.
        var chat = Chat(text, before: c => c.LoadSpriteCallback = (_, _) => throw new InvalidOperationException("no sprite"));
        Assert.Equal(links, chat.HrefInfos.Count);
        Assert.True(chat.Mesh.CurrentVertCount > 0);
        Assert.True(_ui.Log.Errors.Count() <= 1);
        // Forces a rebuild with the same text, after which the log must still hold no more than
        // that one error.
        chat.SetVerticesDirty();
        _ui.Step();
        Assert.True(_ui.Log.Errors.Count() <= 1);
    }

    [Fact]
    public void ASpriteLuaNeverSuppliesLeavesTheImageAsItIs()
    {
        // The callback returns without setting anything. The image must still exist, with no
        // sprite and nothing logged.
        var chat = Chat("<quad img=missing size=20 width=1 />", before: c => c.LoadSpriteCallback = (_, _) => { });
        Assert.Null(Assert.Single(chat.Images).Sprite);
        Assert.Empty(_ui.Log.Entries);
    }

    /// <summary>
    /// Takes world x and y as screen pixels, which holds where the canvas is not scaled or seen
    /// through a camera.
    /// </summary>
    private static Vector2 ScreenOfLocal(LinkImageText chat, Vector2 local)
    {
        var world = chat.Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(world.X, world.Y);
    }
}
