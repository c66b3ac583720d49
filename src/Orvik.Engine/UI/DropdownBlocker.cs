namespace Orvik.Engine.UI;

/// <summary>Catches clicks outside an open drop-down list and closes it.</summary>
public sealed class DropdownBlocker : UIBehaviour, IPointerClickHandler
{
    internal Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Owner is { } owner && Component.Exists(owner))
        {
            owner.Hide();
        }
    }
}
