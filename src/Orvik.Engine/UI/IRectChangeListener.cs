namespace Orvik.Engine.UI;

/// <summary>A component told when the size of the UI rect on its scene object changes.</summary>
public interface IRectChangeListener
{
    void OnRectChanged();
}
