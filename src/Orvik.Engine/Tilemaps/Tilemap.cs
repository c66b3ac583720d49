using System.Numerics;

namespace Orvik.Engine.Tilemaps;

/// <summary>
/// A grid of sprite tiles in the object's XY plane, drawn by the tile map itself. Cells run from
/// <see cref="Origin"/> over <see cref="Width"/> × <see cref="Height"/> (z is always 0); each holds a sprite of
/// the <see cref="Palette"/>, a colour and a transform matrix applied about the cell's centre (rotated, scaled or
/// nudged tiles). Authored tiles are <see cref="Cells"/>: palette indices row by row from the bottom-left, −1 for
/// none. A cell outside the map, or a palette index that does not exist, is refused with an error naming the map
/// and the cell. Tiles draw top row first, so lower rows overlap the ones behind them.
/// </summary>
public sealed class Tilemap : Renderer
{
    /// <summary>The most cells one map holds (storage is dense over the map's bounds).</summary>
    public const int MaxCells = 65_536;

    private short[] _tiles = [];
    private Color32[] _colors = [];
    private Matrix4x4[]? _matrices;
    private int _tileCount;

    [field: SerializeField]
    public Vector3 CellSize { get; set; } = new(1, 1, 0);

    [field: SerializeField]
    public int OriginX { get; private set; }

    [field: SerializeField]
    public int OriginY { get; private set; }

    [field: SerializeField, SerializeRange(1, MaxCells)]
    public int Width { get; private set; } = 16;

    [field: SerializeField, SerializeRange(1, MaxCells)]
    public int Height { get; private set; } = 16;

    /// <summary>The sprites cells refer to by index.</summary>
    [field: SerializeField, SerializeRange(0, short.MaxValue)]
    public List<Sprite?> Palette { get; private set; } = [];

    /// <summary>Authored tiles, applied when the map wakes.</summary>
    [field: SerializeField, SerializeRange(0, MaxCells)]
    public int[] Cells { get; private set; } = [];

    public Vector3Int Origin => new(OriginX, OriginY, 0);

    public int TileCount => _tileCount;

    protected internal override bool HasContent => _tileCount > 0;

    /// <summary>Sets the map's bounds and empties it.</summary>
    public void SetBounds(Vector3Int origin, int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height > MaxCells)
        {
            throw new ArgumentOutOfRangeException(nameof(width),
                $"Failed to size tile map '{SceneObject.Name}': {width} × {height} cells, at most {MaxCells} in all.");
        }
        OriginX = origin.X;
        OriginY = origin.Y;
        Width = width;
        Height = height;
        Allocate();
    }

    public bool Contains(Vector3Int cell) =>
        cell.Z == 0 && cell.X >= OriginX && cell.Y >= OriginY && cell.X - OriginX < Width && cell.Y - OriginY < Height;

    /// <summary>Puts <paramref name="sprite"/> in the cell (adding it to the palette when new); null empties the cell.</summary>
    public void SetTile(Vector3Int cell, Sprite? sprite)
    {
        int i = Index(cell, "set the tile at");
        short value = -1;
        if (sprite is not null)
        {
            int p = Palette.IndexOf(sprite);
            if (p < 0)
            {
                if (Palette.Count >= short.MaxValue)
                {
                    throw new InvalidOperationException($"Failed to set the tile at {cell} on tile map '{SceneObject.Name}': the palette is full.");
                }
                Palette.Add(sprite);
                p = Palette.Count - 1;
            }
            value = (short)p;
        }
        Store(i, value);
    }

    public Sprite? GetSprite(Vector3Int cell)
    {
        int i = Index(cell, "read the tile at");
        return _tiles[i] < 0 ? null : Palette[_tiles[i]];
    }

    public bool HasTile(Vector3Int cell) => Contains(cell) && _tiles[Index(cell, "read the tile at")] >= 0;

    /// <summary>The cell's transform, applied to its sprite about the cell's centre before the map's own transform.</summary>
    public void SetTransformMatrix(Vector3Int cell, Matrix4x4 matrix)
    {
        int i = Index(cell, "set the transform of");
        if (_matrices is null)
        {
            if (matrix.IsIdentity)
            {
                return;
            }
            _matrices = new Matrix4x4[_tiles.Length];
            Array.Fill(_matrices, Matrix4x4.Identity);
        }
        _matrices[i] = matrix;
    }

    public Matrix4x4 GetTransformMatrix(Vector3Int cell)
    {
        int i = Index(cell, "read the transform of");
        return _matrices?[i] ?? Matrix4x4.Identity;
    }

    public void SetColor(Vector3Int cell, Color color) => _colors[Index(cell, "set the colour of")] = color;

    public Color GetColor(Vector3Int cell) => _colors[Index(cell, "read the colour of")].ToColor();

    public void ClearAllTiles() => Allocate();

    /// <summary>World position of a cell's centre.</summary>
    public Vector3 GetCellCenterWorld(Vector3Int cell) => Vector3.Transform(CellCenter(cell.X - OriginX, cell.Y - OriginY), Transform.LocalToWorldMatrix);

    protected override void Awake()
    {
        if ((long)Width * Height > MaxCells || Width < 1 || Height < 1)
        {
            EngineInstance.Log.Error($"Failed to build tile map '{SceneObject.Name}': {Width} × {Height} cells, at most {MaxCells} in all.");
            Width = Height = 1;
        }
        Allocate();
        int[] cells = Cells;
        int n = Math.Min(cells.Length, _tiles.Length);
        if (cells.Length > _tiles.Length)
        {
            EngineInstance.Log.Error($"Failed to build tile map '{SceneObject.Name}': {cells.Length} authored cells for a map of {_tiles.Length}; the rest are left out.");
        }
        for (int i = 0; i < n; i++)
        {
            int p = cells[i];
            if (p < 0)
            {
                continue;
            }
            if (p >= Palette.Count || Palette[p] is null)
            {
                // One error for the first bad cell: a broken file would otherwise flood the log.
                EngineInstance.Log.Error(
                    $"Failed to build tile map '{SceneObject.Name}': cell {i} ({OriginX + i % Width}, {OriginY + i / Width}) names tile {p}, but the palette holds {Palette.Count}; such cells stay empty.");
                for (int j = i; j < n; j++)
                {
                    if (cells[j] >= 0 && cells[j] < Palette.Count && Palette[cells[j]] is not null)
                    {
                        Store(j, (short)cells[j]);
                    }
                }
                return;
            }
            Store(i, (short)p);
        }
    }

    protected internal override void Render(RenderView view)
    {
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Texture? current = null;
        bool started = false;
        for (int y = Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                int p = _tiles[i];
                if (p < 0 || Palette[p] is not { } sprite)
                {
                    continue;
                }
                if (!started || !ReferenceEquals(sprite.Texture, current))
                {
                    started = true;
                    current = sprite.Texture;
                    view.AddItem(current, Material, Color.White, null, this).Properties = PropertyBlock;
                }
                Matrix4x4 m = (_matrices?[i] ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(CellCenter(x, y)) * toWorld;
                Vector2 size = sprite.Size;
                float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
                Rect uv = sprite.UvRect;
                Color32 c = _colors[i];
                view.AddQuad(
                    new RenderVertex(Vector3.Transform(new Vector3(x0, y0, 0), m), new Vector2(uv.XMin, uv.YMin), c),
                    new RenderVertex(Vector3.Transform(new Vector3(x0, y1, 0), m), new Vector2(uv.XMin, uv.YMax), c),
                    new RenderVertex(Vector3.Transform(new Vector3(x1, y1, 0), m), new Vector2(uv.XMax, uv.YMax), c),
                    new RenderVertex(Vector3.Transform(new Vector3(x1, y0, 0), m), new Vector2(uv.XMax, uv.YMin), c));
            }
        }
    }

    private Vector3 CellCenter(int x, int y) =>
        new((OriginX + x + 0.5f) * CellSize.X, (OriginY + y + 0.5f) * CellSize.Y, 0);

    private void Allocate()
    {
        int n = Width * Height;
        _tiles = new short[n];
        Array.Fill(_tiles, (short)-1);
        _colors = new Color32[n];
        Array.Fill(_colors, (Color32)Color.White);
        _matrices = null;
        _tileCount = 0;
    }

    private void Store(int i, short value)
    {
        _tileCount += (value >= 0 ? 1 : 0) - (_tiles[i] >= 0 ? 1 : 0);
        _tiles[i] = value;
    }

    private int Index(Vector3Int cell, string operation)
    {
        if (_tiles.Length != Width * Height)
        {
            Allocate(); // used before it woke
        }
        if (!Contains(cell))
        {
            throw new ArgumentOutOfRangeException(nameof(cell),
                $"Failed to {operation} {cell} on tile map '{SceneObject.Name}': the cell is outside the map ({OriginX}, {OriginY}, 0) to ({OriginX + Width - 1}, {OriginY + Height - 1}, 0).");
        }
        return (cell.Y - OriginY) * Width + (cell.X - OriginX);
    }
}
