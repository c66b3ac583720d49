using System.Globalization;

namespace Orvik.Engine.UI;

/// <summary>
/// The game's additions to every text: a localisation id looked up through a game-installed function, one font
/// for all texts, upper-casing, the line-start punctuation rule and the fading of coloured spans with the text.
/// </summary>
public partial class Text
{
    /// <summary>Localisation id of the text; 0 means none.</summary>
    public int langId;

    /// <summary>Show the text upper-cased (current culture).</summary>
    public bool capitalize;

    [SerializeField]
    private bool m_disableInitialSymbol;

    private string? _upperSource;
    private string? _upper;

    /// <summary>
    /// Turns a localisation id into the text of the current language; installed by the game's scripts, dropped when
    /// their environment goes away. Null leaves authored texts alone.
    /// </summary>
    public static Func<int, string>? LangId2String;

    /// <summary>The font every text uses once set; installed by the game's scripts.</summary>
    public static Font? GlobalFont;

    /// <summary>
    /// Forbid closing punctuation at line starts. Set in the authored text, it adds a <see cref="LineFeedFixed"/> when
    /// the text is created; changing it later only re-lays the text out.
    /// </summary>
    public bool DisableInitialSymbol
    {
        get => m_disableInitialSymbol;
        set
        {
            if (m_disableInitialSymbol == value)
            {
                return;
            }

            m_disableInitialSymbol = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Applies the global font (also when none is installed) and the localised text of <see cref="langId"/>.</summary>
    public void MultiLangRefresh()
    {
        _fontName = null;
        Font = GlobalFont!;
        ApplyLangId();
    }

    public void SetLangIdText(string txt) => Value = txt;

    protected override void Awake()
    {
        base.Awake();
        if (m_disableInitialSymbol && SceneObject.GetComponent<LineFeedFixed>() is null)
        {
            SceneObject.AddComponent<LineFeedFixed>();
        }

        ApplyLangId();
        if (GlobalFont is { } font)
        {
            Font = font;
        }
    }

    /// <summary>
    /// Fades vertices that rich-text tags coloured with the text's own alpha; they carry their tag's alpha
    /// otherwise. Nearly opaque texts and plain texts are left alone.
    /// </summary>
    protected void CorrectRichTextVertAlpha(Span<UIVertex> vertices)
    {
        var c = Color;
        if (c.A > 0.9f || !_supportRichText)
        {
            return;
        }

        var own = Color32.FromColor(c);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            if (!v.Color.Equals(own))
            {
                v.Color = new Color32(v.Color.R, v.Color.G, v.Color.B, (byte)Math.Clamp((int)(v.Color.A * c.A), 0, 255));
            }
        }
    }

    private void ApplyLangId()
    {
        if (langId == 0 || LangId2String is not { } lookup)
        {
            return;
        }

        string? localised;
        try
        {
            localised = lookup(langId);
        }
        catch (Exception e)
        {
            // The lookup is the game's script: a failure keeps the text as it is.
            UILog.Error($"Failed to look up text '{langId}' of '{Name}': {e.Message}.", e);
            return;
        }

        Value = localised ?? string.Empty;
    }

    /// <summary>What the generator lays out: the layout text, upper-cased when <see cref="capitalize"/> is set.</summary>
    private string LayoutString()
    {
        var source = GetTextForLayout();
        if (!capitalize)
        {
            return source;
        }

        if (!ReferenceEquals(source, _upperSource))
        {
            _upperSource = source;
            _upper = source.ToUpper(CultureInfo.CurrentCulture);
        }

        return _upper!;
    }
}
