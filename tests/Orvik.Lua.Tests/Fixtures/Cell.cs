/*
 * Mutable pair of integers used as a sample value type: Shift changes the instance it is called
 * on, while the operator and Twice leave their arguments alone and return new cells.
 */
namespace Orvik.Lua.Tests.Fixtures;

/// <summary>A value type with fields, a constructor, methods and operators.</summary>
public struct Cell
{
    public int Row;
    public int Column;

    public Cell(int row, int column)
    {
        Row = row;
        Column = column;
    }

    public readonly int Sum => Row + Column;

    public static Cell operator +(Cell a, Cell b) => new(a.Row + b.Row, a.Column + b.Column);

    public void Shift(int by)
    {
        Row += by;
        Column += by;
    }

    public static Cell Twice(Cell c) => new(c.Row * 2, c.Column * 2);

    public override readonly string ToString() => $"({Row},{Column})";
}
