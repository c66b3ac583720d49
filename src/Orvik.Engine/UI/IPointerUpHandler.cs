namespace Orvik.Engine.UI;

/// <summary>A press that began on the object ended.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
