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
    private static readonly Regex s_ColorOpen = new("<color=(.+?)>", RegexOptions.Singleline);
    private static readonly Regex s_SizeOpen = new("<size=(.+?)>", RegexOptions.Singleline);
    private static readonly Regex s_QuadTag = new(@"<quad\s+(.+?)>", RegexOptions.Singleline);
    private static readonly string[] s_Invisible = ["</color>", "</size>", "<b>", "</b>", "<i>", "</i>", "\n", "\t", "\r", " "];

    private string m_OutputText = string.Empty;
    private readonly List<Image> m_ImagesPool = [];
    private readonly List<int> m_ImagesVertexIndex = [];
    private readonly List<HrefInfo> m_HrefInfos = [];
    private HrefClickEvent m_OnHrefClick = new();
    private bool _callbackFailed;

    /// <summary>Asked to put the named sprite into the image; set by Lua.</summary>
    public Action<Image, string>? LoadSpriteCallback;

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
    /// The number of characters of <paramref name="text"/> that lay out as a quad: tags, line breaks, tabs and spaces
    /// show none, an image tag one.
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

    /// <summary>The text with every link tag replaced by its text; fills the links' vertex ranges.</summary>
    internal string GetOutputText(string text)
    {
        var builder = s_TextBuilder;
        builder.Clear();
        m_HrefInfos.Clear();
        int pos = 0;
        int visible = 0;
        foreach (Match match in s_HrefRegex.Matches(text))
        {
            var seg = text[pos..match.Index];
            builder.Append(seg);
            var linkText = match.Groups[2].Value;
            int start = visible + ReplaceRichText(seg).Length;
            int end = start + ReplaceRichText(linkText).Length;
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
        m_OutputText = GetOutputText(Value);
        m_ImagesVertexIndex.Clear();
        int pos = 0;
        int visible = 0;
        var matches = s_ImageRegex.Matches(m_OutputText);
        foreach (Match match in matches)
        {
            int k = visible + ReplaceRichText(m_OutputText[pos..match.Index]).Length;
            m_ImagesVertexIndex.Add(4 * k + 3);
            m_ImagesPool.RemoveAll(static img => !Exists(img));
            if (m_ImagesPool.Count == 0)
                m_ImagesPool.AddRange(SceneObject.GetComponentsInChildren<Image>());
            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count)
                m_ImagesPool.Add(NewImage());
            var img = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            var spriteName = match.Groups[1].Value;
            var size = ParseSize(match.Groups[2].Value, FontSize);
            var width = ParseSize(match.Groups[3].Value, 1);
            if ((img.Sprite is null || img.Sprite.Name != spriteName) && LoadSpriteCallback is { } load)
                LoadSprite(load, img, spriteName);
            img.UIRect.SizeDelta = new Vector2(size * width, size);
            img.Enabled = true;
            visible = k + 1;
            pos = match.Index + match.Length;
        }
        if (matches.Count == 0)
            m_ImagesPool.RemoveAll(static img => !Exists(img));
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
        {
            if (Exists(m_ImagesPool[i]))
                m_ImagesPool[i].Enabled = false;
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

    /// <summary>A tag's number; a percentage or anything else the layout does not read falls back as the layout does.</summary>
    private static float ParseSize(string value, float fallback) =>
        float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
