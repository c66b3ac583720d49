namespace Orvik.Engine.UI;

/// <summary>One option of a <see cref="Dropdown"/>.</summary>
[Serializable] // copies of a drop-down get their own options
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string text)
    {
        Text = text;
    }

    [field: SerializeField]
    public string Text { get; set; } = string.Empty;

    [field: SerializeField]
    public Sprite? Image { get; set; }
}
