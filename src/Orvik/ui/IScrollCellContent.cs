namespace Orvik;

/// <summary>A component of a looping list's cell that shows one item of an <see cref="ArrayDataSource{T}"/>.</summary>
public interface IScrollCellContent
{
    void ScrollCellContent(object? item);
}
