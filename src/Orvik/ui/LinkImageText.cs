using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// A text with inline pictures and tappable links (chat lines, notices, tutorials). An image tag
/// <c>&lt;quad img=NAME size=S width=W /&gt;</c> lays out one placeholder character, over which a child image shows the
/// sprite Lua puts into it through <see cref="LoadSpriteCallback"/>; a link tag <c>&lt;a href=NAME&gt;text&lt;/a&gt;</c>
/// shows its text and raises <see cref="onClick"/> with NAME when the text is tapped.
/// </summary>
public sealed class LinkImageText : Text, IPointerClickHandler
{
    /// <summary>Vertical offset added to every inline image's position, in the text's local units.</summary>
    public static float s_ImageYFix = -5;

    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Regex s_ImageRegex = new(@"<quad img=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline);
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);
    private static readonly Regex s_ColorOpen = new("<color=(.+?)>");
    private static readonly Regex s_SizeOpen = new("<size=(.+?)>");
    private static readonly Regex s_QuadTag = new(@"<quad\s+(.+?)>");
    private static readonly string[] s_Invisible = ["</color>", "</size>", "<b>", "</b>", "<i>", "</i>", "\n", "\t", "\r", " "];

    private string m_OutputText = string.Empty;
    private readonly List<Image> m_ImagesPool = [];
    private readonly List<int> m_ImagesVertexIndex = [];
    private readonly List<HrefInfo> m_HrefInfos = [];
    private HrefClickEvent m_OnHrefClick = new();
    private bool _callbackFailed;
    private readonly List<ImageSlot> _slots = [];
    private string? _parsed;

    private Action<Image, string>? _loadSpriteCallback;

    /// <summary>Asked to put the named sprite into the image; set by Lua. Setting it asks again for every image.</summary>
    public Action<Image, string>? LoadSpriteCallback
    {
        get => _loadSpriteCallback;
        set
        {
            _loadSpriteCallback = value;
            _callbackFailed = false;
            if (value is not null)
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Raised with the link name when a link is tapped.</summary>
    public HrefClickEvent onClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new HrefClickEvent();
    }

    /// <summary>The links of the current text, in text order, with their boxes as of the last mesh build.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    /// <summary>The images that show the inline pictures, in slot order.</summary>
    public IReadOnlyList<Image> Images => m_ImagesPool;

    /// <summary>The text handed to layout: links replaced by their text.</summary>
    public string OutputText => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>Raises <see cref="onClick"/> for the first link whose box holds the press.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData is null)
            return;
        var camera = eventData.PressEventCamera;
        if (!UIGeometry.ScreenPointToLocalPoint(UIRect, eventData.Position, camera, out var local))
            return;
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (box.Contains(local))
                {
                    m_OnHrefClick.Invoke(info.name);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The text reduced to what lays out as quads: colour and size tags, bold and italic tags, line breaks, tabs and
    /// spaces removed, an image tag turned into one character. Its length is the count of visible characters.
    /// </summary>
    public static string ReplaceRichText(string text)
    {
        text = s_ColorOpen.Replace(text, string.Empty);
        text = s_SizeOpen.Replace(text, string.Empty);
        text = s_QuadTag.Replace(text, "*");
        foreach (var s in s_Invisible)
            text = text.Replace(s, string.Empty, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// The length of <see cref="ReplaceRichText"/>'s result, worked out in a scratch buffer without regular
    /// expressions or allocation: the same removals, in the same order.
    /// </summary>
    public static int VisibleCount(ReadOnlySpan<char> text)
    {
        char[]? rented = null;
        Span<char> buffer = text.Length <= 512 ? stackalloc char[text.Length] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        text.CopyTo(buffer);
        int n = RemoveTags(buffer, text.Length, "<color=");
        n = RemoveTags(buffer, n, "<size=");
        n = ReplaceQuads(buffer, n);
        foreach (var literal in s_Invisible)
            n = RemoveLiteral(buffer, n, literal);
        if (rented is not null)
            ArrayPool<char>.Shared.Return(rented);
        return n;
    }

    // Removes what "prefix(.+?)>" matches: the prefix, at least one character, up to the first '>', all on one line.
    private static int RemoveTags(Span<char> s, int n, string prefix)
    {
        int w = 0;
        for (int i = 0; i < n;)
        {
            if (s[i..n].StartsWith(prefix, StringComparison.Ordinal) && EndOfContent(s, i + prefix.Length, n) is var end and >= 0)
            {
                i = end + 1;
                continue;
            }
            s[w++] = s[i++];
        }
        return w;
    }

    // Index of the first '>' after at least one character from start, none of them a line feed; -1 when there is none.
    private static int EndOfContent(Span<char> s, int start, int n)
    {
        if (start >= n || s[start] == '\n')
            return -1;
        for (int k = start + 1; k < n; k++)
        {
            if (s[k] == '\n')
                return -1;
            if (s[k] == '>')
                return k;
        }
        return -1;
    }

    // Replaces what "<quad\s+(.+?)>" matches by '*'.
    private static int ReplaceQuads(Span<char> s, int n)
    {
        int w = 0;
        for (int i = 0; i < n;)
        {
            if (s[i..n].StartsWith("<quad", StringComparison.Ordinal) && QuadEnd(s, i, n) is var end and >= 0)
            {
                s[w++] = '*';
                i = end + 1;
                continue;
            }
            s[w++] = s[i++];
        }
        return w;
    }

    private static int QuadEnd(Span<char> s, int i, int n)
    {
        int ws = i + 5;
        while (ws < n && char.IsWhiteSpace(s[ws]))
            ws++;
        if (ws == i + 5)
            return -1;
        if (EndOfContent(s, ws, n) is var end and >= 0)
            return end;
        // The spaces give their last one to the content when a '>' follows them at once.
        return ws < n && s[ws] == '>' && ws - 1 > i + 5 && s[ws - 1] != '\n' ? ws : -1;
    }

    private static int RemoveLiteral(Span<char> s, int n, string literal)
    {
        int w = 0;
        for (int i = 0; i < n;)
        {
            if (s[i] == literal[0] && s[i..n].StartsWith(literal, StringComparison.Ordinal))
            {
                i += literal.Length;
                continue;
            }
            s[w++] = s[i++];
        }
        return w;
    }

    /// <summary>The text with every link tag replaced by its text; fills the links' vertex ranges.</summary>
    internal string GetOutputText(string text)
    {
        m_HrefInfos.Clear();
        if (!text.Contains("<a href=", StringComparison.Ordinal))
            return text;
        var builder = s_TextBuilder;
        builder.Clear();
        int pos = 0;
        int visible = 0;
        foreach (Match match in s_HrefRegex.Matches(text))
        {
            var seg = text.AsSpan(pos, match.Index - pos);
            builder.Append(seg);
            var linkText = match.Groups[2].Value;
            int start = visible + VisibleCount(seg);
            int end = start + VisibleCount(linkText);
            m_HrefInfos.Add(new HrefInfo { startIndex = start * 4, endIndex = end * 4 - 1, name = match.Groups[1].Value });
            builder.Append(linkText);
            visible = end;
            pos = match.Index + match.Length;
        }
        builder.Append(text, pos, text.Length - pos);
        var output = builder.ToString();
        builder.Clear();
        return output;
    }

    /// <summary>Derives the output text, the links and the image slots from the text, placing and sizing the images.</summary>
    internal void UpdateQuadImage()
    {
        Parse(Value);
        m_ImagesVertexIndex.Clear();
        foreach (var slot in _slots)
        {
            m_ImagesVertexIndex.Add(slot.VertexIndex);
            m_ImagesPool.RemoveAll(static img => !Exists(img));
            if (m_ImagesPool.Count == 0)
                m_ImagesPool.AddRange(SceneObject.GetComponentsInChildren<Image>());
            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count)
                m_ImagesPool.Add(NewImage());
            var img = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            if ((img.Sprite is null || img.Sprite.Name != slot.SpriteName) && LoadSpriteCallback is { } load)
                LoadSprite(load, img, slot.SpriteName);
            var size = slot.Size ?? FontSize;
            img.UIRect.SizeDelta = new Vector2(size * slot.Width, size);
            img.Enabled = true;
        }
        if (m_ImagesVertexIndex.Count == 0)
            m_ImagesPool.RemoveAll(static img => !Exists(img));
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
        {
            if (Exists(m_ImagesPool[i]))
                m_ImagesPool[i].Enabled = false;
        }
    }

    // The output text, links and image slots depend on the text alone: they are derived again only when it changes.
    private void Parse(string text)
    {
        if (ReferenceEquals(text, _parsed))
            return;
        _parsed = text;
        m_OutputText = GetOutputText(text);
        _slots.Clear();
        if (!m_OutputText.Contains("<quad img=", StringComparison.Ordinal))
            return;
        int pos = 0;
        int visible = 0;
        foreach (Match match in s_ImageRegex.Matches(m_OutputText))
        {
            int k = visible + VisibleCount(m_OutputText.AsSpan(pos, match.Index - pos));
            _slots.Add(new ImageSlot(4 * k + 3, match.Groups[1].Value, ParseSize(match.Groups[2].Value), ParseSize(match.Groups[3].Value) ?? 1));
            visible = k + 1;
            pos = match.Index + match.Length;
        }
    }

    protected override string GetTextForLayout() => m_OutputText;

    protected override void OnTextGenerated(TextGenerator generator, Span<UIVertex> vertices)
    {
        for (int i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count; i++)
        {
            int e = m_ImagesVertexIndex[i];
            var img = m_ImagesPool[i];
            if (e >= vertices.Length || !Exists(img))
                continue;
            var rect = img.UIRect;
            var s = rect.SizeDelta;
            var v = vertices[e];
            rect.LocalPosition = new Vector3(v.Position.X + s.X * 0.5f, v.Position.Y + s.Y * 0.5f + s_ImageYFix, 0);
            var p = vertices[e - 3].Position;
            var collapsed = v;
            collapsed.Position = p;
            vertices[e] = collapsed;
            vertices[e - 1] = collapsed;
            vertices[e - 2] = collapsed;
        }
        m_ImagesVertexIndex.Clear();
        BuildLinkBoxes(vertices);
    }

    private void BuildLinkBoxes(ReadOnlySpan<UIVertex> vertices)
    {
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= vertices.Length)
                continue;
            var first = vertices[info.startIndex].Position;
            float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
            for (int i = info.startIndex; i < info.endIndex && i < vertices.Length; i++)
            {
                var p = vertices[i].Position;
                if (p.X < minX)
                {
                    // The link went on on a new line.
                    info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
                    minX = maxX = p.X;
                    minY = maxY = p.Y;
                }
                else
                {
                    minX = MathF.Min(minX, p.X);
                    minY = MathF.Min(minY, p.Y);
                    maxX = MathF.Max(maxX, p.X);
                    maxY = MathF.Max(maxY, p.Y);
                }
            }
            info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
        }
    }

    private Image NewImage()
    {
        var go = new SceneObject("Image") { Layer = SceneObject.Layer };
        var img = go.AddComponent<Image>();
        var rect = img.UIRect;
        rect.SetParent(UIRect, worldPositionStays: false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        return img;
    }

    private void LoadSprite(Action<Image, string> load, Image img, string spriteName)
    {
        try
        {
            load(img, spriteName);
        }
        catch (Exception e)
        {
            if (_callbackFailed)
                return;
            _callbackFailed = true;
            Log.Error($"Failed to load sprite '{spriteName}' of '{Name}': {e.Message}.", e);
        }
    }

    /// <summary>A tag's number; null for a percentage or anything else the layout does not read (it uses its own default).</summary>
    private static float? ParseSize(string value) =>
        float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>One image tag: the last vertex of its placeholder, the sprite's name, its size (null: the font size) and width factor.</summary>
    private readonly record struct ImageSlot(int VertexIndex, string SpriteName, float? Size, float Width);
}
