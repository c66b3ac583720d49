namespace Orvik.Engine.UI;

/// <summary>A font file that cannot be used: "Failed to &lt;operation&gt; '&lt;font&gt;': &lt;reason&gt;."</summary>
public sealed class FontException : Exception
{
    public FontException(string operation, string fontName, string reason, Exception? inner = null)
        : base($"Failed to {operation} '{fontName}': {reason}.", inner)
    {
        Operation = operation;
        FontName = fontName;
        Reason = reason;
    }

    public string Operation { get; }

    public string FontName { get; }

    public string Reason { get; }
}
