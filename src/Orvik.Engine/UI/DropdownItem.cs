namespace Orvik.Engine.UI;

/// <summary>One row of an open drop-down list; clicking it picks its option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    internal Dropdown? Owner { get; set; }

    internal int Index { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && Owner is { } owner && Component.Exists(owner))
        {
            owner.Pick(Index);
        }
    }
}
