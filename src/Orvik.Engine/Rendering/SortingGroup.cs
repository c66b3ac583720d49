namespace Orvik.Engine;

/// <summary>Sorts every renderer below it as one unit by the group's layer and order.</summary>
public sealed class SortingGroup : Behaviour
{
    [field: SerializeField]
    public int SortingLayer { get; set; }
    [field: SerializeField]
    public int SortingOrder { get; set; }
}
