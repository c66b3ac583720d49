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

    [SerializeField]
    private bool m_capitalize;

    [SerializeField]
    private bool m_disableInitialSymbol;

    // Localisation ids the lookup had no text for, told once each (bounded: a broken table must not grow this forever).
    private static readonly HashSet<int> s_missingIds = [];

    private string? _upperSource;
    private string? _upper;

    /// <summary>
    /// Turns a localisation id into the text of the current language; installed by the game's scripts, dropped when
    /// their environment goes away. Null leaves authored texts alone.
    /// </summary>
    public static Func<int, string>? LangId2String;

    /// <summary>The font every text uses once set; installed by the game's scripts.</summary>
    public static Font? GlobalFont;

    /// <summary>Show the text upper-cased (current culture); <see cref="Value"/> keeps the authored text.</summary>
    public bool capitalize
    {
        get => m_capitalize;
        set
        {
            if (m_capitalize == value)
            {
                return;
            }

            m_capitalize = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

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

        if (localised is null)
        {
            // A table without this id: the authored text stays, which reads better than nothing.
            lock (s_missingIds)
            {
                if (s_missingIds.Count < 1024 && s_missingIds.Add(langId))
                {
                    UILog.Warning($"Failed to look up text '{langId}' of '{Name}': the table has none; the text stays as it is.");
                }
            }

            return;
        }

        Value = localised;
    }

    /// <summary>What the generator lays out: the layout text, upper-cased when <see cref="capitalize"/> is set.</summary>
    private string LayoutString()
    {
        var source = GetTextForLayout();
        if (!m_capitalize)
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
