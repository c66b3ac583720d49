using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Reveals the text on its object character by character, at <see cref="charsPerSecond"/> characters per 60
/// frames, keeping a half-shown colour, size, bold or italic span closed, and tells Lua once the whole text is out.
/// </summary>
public sealed class TypeWriterEffect : Behaviour
{
    /// <summary>Called once when the whole text is shown, then cleared.</summary>
    public Action? finishCallback;

    /// <summary>Keep the newest line in view by bottom-aligning text that overflows the rect.</summary>
    public bool m_autoScroll;

    public int charsPerSecond = 60;

    private bool isActive;
    private float timer;
    private string words = string.Empty;
    private Text? mText;
    private float m_rectHeight;
    private int curIndex;
    private int cmdNum;
    private string lastCmd = string.Empty;
    private float scaleFactor = 1;
    private bool _speedWarned;

    /// <summary>Whether revealing is in progress.</summary>
    public bool IsActive => isActive;

    protected override void Awake()
    {
        if (isActive)
            return;
        charsPerSecond = Math.Max(1, charsPerSecond);
        Reset();
        m_rectHeight = Transform is UIRect rect ? rect.Rect.Height : 0;
    }

    /// <summary>Starts again on the text now in the component (Lua sets a new text first).</summary>
    public void ReloadText() => Reset();

    public void OnStart()
    {
    }

    /// <summary>Shows the whole text and calls <see cref="finishCallback"/> once.</summary>
    public void OnFinish()
    {
        isActive = false;
        timer = 0;
        if (mText is not null && Exists(mText))
            mText.Value = words;
        if (finishCallback is not { } callback)
            return;
        try
        {
            callback();
            finishCallback = null;
        }
        catch (Exception e)
        {
            Log.Error("Error", e);
        }
    }

    protected override void Update()
    {
        WriterStep();
        ViewStep();
    }

    private void Reset()
    {
        mText = SceneObject.GetComponent<Text>();
        words = mText?.Value ?? string.Empty;
        if (mText is not null)
            mText.Value = string.Empty;
        timer = 0;
        isActive = true;
        curIndex = 0;
        cmdNum = 0;
        lastCmd = string.Empty;
        if (charsPerSecond <= 0 && !_speedWarned)
        {
            // Lua set a speed that reveals nothing: the text is shown at once.
            _speedWarned = true;
            Log.Warning($"Failed to type '{Name}': {charsPerSecond} characters per second; the whole text is shown.");
        }
        scaleFactor = charsPerSecond / 60f;
    }

    private void WriterStep()
    {
        if (!isActive)
            return;
        if (scaleFactor <= 0 || !float.IsFinite(scaleFactor) || mText is null || !Exists(mText))
        {
            OnFinish();
            return;
        }
        timer += scaleFactor;
        try
        {
            while (timer >= 1 && isActive)
            {
                timer -= 1;
                RevealStep(mText);
            }
        }
        catch (Exception)
        {
            // An empty text or a tag that runs past the end: everything is shown.
            OnFinish();
        }
    }

    private void RevealStep(Text text)
    {
        if (text.SupportRichText)
        {
            if (words[curIndex] == '<')
            {
                var start = curIndex;
                while (curIndex < words.Length && words[curIndex] != '>')
                    curIndex++;
                lastCmd = words[start..curIndex];
            }
            if (curIndex < words.Length && words[curIndex] == '>')
                cmdNum++;
            var shown = words[..(curIndex + 1)];
            if (cmdNum % 2 == 1)
                shown += Closer(lastCmd);
            text.Value = shown;
        }
        else
        {
            text.Value = words[..curIndex];
        }
        curIndex++;
        if (curIndex >= words.Length)
            OnFinish();
    }

    private static string Closer(string tag) =>
        tag.StartsWith("<color", StringComparison.Ordinal) ? "</color>"
        : tag == "<b" ? "</b>"
        : tag == "<i" ? "</i>"
        : tag.StartsWith("<size", StringComparison.Ordinal) ? "</size>"
        : string.Empty;

    private void ViewStep()
    {
        if (!m_autoScroll || mText is null || !Exists(mText))
            return;
        mText.Alignment = mText.PreferredHeight > m_rectHeight ? TextAnchor.LowerLeft : TextAnchor.UpperLeft;
    }
}
