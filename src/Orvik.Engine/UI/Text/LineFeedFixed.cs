using System.Collections;

namespace Orvik.Engine.UI;

/// <summary>
/// Keeps closing punctuation from beginning a line of the text on its object: after a rebuild in which a line
/// starts with one, the last character of the line before moves down with it (one line break per frame).
/// Texts with spaces are left to word wrapping.
/// </summary>
public sealed class LineFeedFixed : Behaviour, IMeshModifier
{
    public static readonly char enter = '\n';
    public static readonly string enterStr = "\n";
    public static readonly string space = " ";

    /// <summary>Characters that must not begin a line.</summary>
    public static readonly HashSet<char> charset =
    [
        ',', ';', '.', '?', '!', '\uFF0C', '\u3002', '\uFF1B', '?', '\uFF01', ')', '\u201D', '\u2019', '\uFF09', '\u300B',
    ];

    public Text? textComponent;
    private bool isDirty;
    private bool isinit = true;

    public void ModifyMesh(VertexHelper vertexHelper) => isDirty = true;

    protected override void OnEnable()
    {
        textComponent ??= SceneObject.GetComponent<Text>();
        isinit = true;
        StartTask(Check());
    }

    /// <summary>
    /// The index at which a line feed keeps closing punctuation off the start of a line of <paramref name="text"/>
    /// laid out in <paramref name="lines"/>, or -1 when no line needs one.
    /// </summary>
    public static int FindBreak(string text, IReadOnlyList<UILineInfo> lines)
    {
        if (string.IsNullOrEmpty(text) || lines.Count == 1 || text.Contains(space, StringComparison.Ordinal))
        {
            return -1;
        }

        for (int i = 1; i < lines.Count; i++)
        {
            int s = lines[i].StartCharIdx;
            if (s < 1 || s >= text.Length || !charset.Contains(text[s]) || text[s - 1] == enter || (s >= 2 && text[s - 2] == enter))
            {
                continue;
            }

            return s - 1;
        }

        return -1;
    }

    private IEnumerator Check()
    {
        while (true)
        {
            if (isinit)
            {
                isinit = false;
            }
            else
            {
                yield return null;
            }

            if (!isDirty || textComponent is null || !Exists(textComponent))
            {
                continue;
            }

            var text = textComponent.Value;
            int at = FindBreak(text, textComponent.CachedTextGenerator.Lines);
            if (at < 0)
            {
                continue;
            }

            textComponent.Value = text.Insert(at, enterStr);
            textComponent.SetAllDirty();
            isDirty = false;
        }
    }
}
