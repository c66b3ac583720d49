namespace Orvik;

/// <summary>What the cells of an <see cref="AnimView"/> share: the view and the focused item.</summary>
public sealed class AnimViewContext
{
    public AnimView? animView;

    public int SelectedIndex = -1;
}
