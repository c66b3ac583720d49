using System.Globalization;
using System.Numerics;

namespace Orvik.Engine;

/// <summary>A whole-number position: a cell of a grid such as a tile map.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public Vector3Int(int x, int y) : this(x, y, 0)
    {
    }

    public static Vector3Int Zero => default;

    public Vector3 ToVector3() => new(X, Y, Z);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");
}
