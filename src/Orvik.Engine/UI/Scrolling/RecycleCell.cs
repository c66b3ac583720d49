namespace Orvik.Engine.UI;

/// <summary>
/// One pooled cell of a <see cref="RecycleView{TItemData, TContext}"/>: it is shown with an item, given a
/// normalised position (0 at the viewport's start edge, 1 at its end) and hidden when it leaves.
/// </summary>
public abstract class RecycleCell<TItemData, TContext> : UIBehaviour where TContext : class, new()
{
    /// <summary>The item index shown, −1 until one is assigned.</summary>
    public int Index { get; set; } = -1;

    public TContext? Context { get; private set; }

    public bool IsVisible => SceneObject.ActiveSelf;

    /// <summary>Called by the view once, when it creates the cell, after the context is set.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void SetVisible(bool visible)
    {
        if (SceneObject.ActiveSelf != visible)
        {
            SceneObject.SetActive(visible);
        }
    }

    public abstract void UpdateContent(TItemData itemData);

    public abstract void UpdatePosition(float position);

    internal void SetContext(TContext context) => Context = context;
}
