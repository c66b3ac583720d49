using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Tilemaps;

namespace Orvik;

/// <summary>Tile-map helpers Lua calls as methods of a tile map.</summary>
public static class TilemapEx
{
    /// <summary>
    /// Sets the tile's transform matrix to translation (tx, ty, tz) × rotation (Euler degrees, Z then X then Y) ×
    /// scale (sx, sy, sz): the tile is scaled, then turned, then moved.
    /// </summary>
    public static void SetTileTRS(this Tilemap tilemap, Vector3Int tilePos, float tx, float ty, float tz,
        float rx, float ry, float rz, float sx, float sy, float sz)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(sx, sy, sz)
            * Matrix4x4.CreateFromQuaternion(Mathf.Euler(new Vector3(rx, ry, rz)))
            * Matrix4x4.CreateTranslation(tx, ty, tz);
        tilemap.SetTransformMatrix(tilePos, m);
    }
}
