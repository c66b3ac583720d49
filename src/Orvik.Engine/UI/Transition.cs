namespace Orvik.Engine.UI;

/// <summary>How a selectable control shows its state.</summary>
public enum Transition
{
    None = 0,
    ColorTint = 1,
}
