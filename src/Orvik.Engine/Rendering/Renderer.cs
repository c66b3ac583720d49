namespace Orvik.Engine;

/// <summary>
/// A world renderer: cameras whose culling mask includes the object's layer draw it, sorted by sorting layer,
/// then sorting order (both within the nearest <see cref="SortingGroup"/> when there is one), then distance
/// (far first), then creation.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    /// <summary>Primary sort key; lower values draw first.</summary>
    [field: SerializeField]
    public int SortingLayer { get; set; }

    /// <summary>Sort key within the sorting layer; lower values draw first.</summary>
    [field: SerializeField]
    public int SortingOrder { get; set; }

    [field: SerializeField]
    public Material? Material { get; set; }

    /// <summary>Adds this renderer's items to a camera view. Called only when active, enabled and seen.</summary>
    protected internal abstract void Render(RenderView view);

    /// <summary>False skips the renderer before sorting (nothing to draw).</summary>
    protected internal virtual bool HasContent => true;
}
