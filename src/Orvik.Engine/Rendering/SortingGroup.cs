namespace Orvik.Engine;

/// <summary>Sorts every renderer below it as one unit by the group's layer and order.</summary>
public sealed class SortingGroup : Behaviour
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
}
