/*
 * Checks how a Tilemap turns cells into quads and how it refuses bad cells, sizes and templates.
 * The constructor sets up an engine and a camera, which supplies the view the geometry test reads.
 * Tile makes sprites of one world unit, so expected corners follow directly from cell numbers. The
 * other test compares error messages in detail, including object names and JSON paths.
 */
using System.Numerics;
using Orvik.Engine.Tilemaps;

namespace Orvik.Engine.Tests.Tilemaps;

public sealed class TilemapTests : IDisposable
{
    private readonly TestEngine _t = new(800, 600);
    private readonly Texture _tex = new(16, 8) { Name = "tiles" };

    public TilemapTests()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// 8 pixels at 8 per unit give a sprite one unit wide, with its pivot in the middle; x picks
    /// the left (0) or right (8) half of the texture.
    /// </summary>
    private Sprite Tile(int x) => Sprite.Create(_tex, new Rect(x, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);

    [Fact]
    public void TileMatricesTurnScaleAndMoveTilesAboutTheirCellCentre()
    {
        var map = new SceneObject("Floor").AddComponent<Tilemap>();
        // Four cells from −2 on, so valid cells run from −2 to 1 on both axes.
        map.SetBounds(new Vector3Int(-2, -2, 0), 4, 4);
        map.SetTile(new Vector3Int(1, 0, 0), Tile(0));
        map.SetTile(new Vector3Int(-2, 1, 0), Tile(8));
        // Turn 90° about Z, stretch x by 2, move by (0.25, 0): (x, y) → (−y·1, 2x·1) + (0.25, 0) about the centre.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(new Vector3(0, 0, 90))) * Matrix4x4.CreateTranslation(0.25f, 0, 0);
        // System.Numerics multiplies row vectors, so the product above scales first, then turns,
        // then moves; another order would give other corners.
        map.SetTransformMatrix(new Vector3Int(1, 0, 0), m);
        map.Transform.Position = new Vector3(10, 0, 0);
        _t.Step();

        RenderView view = _t.Engine.RenderModel.Views[0];
        // Both sprites share one texture, and their tiles must end up in one item.
        var item = Assert.Single(view.Items);
        Assert.Equal(2, item.QuadCount);
        // A quad has four vertices, starting at its bottom-left corner, so v[4] opens the second
        // tile.
        var v = view.GetVertices(item).ToArray();
        // Top row first: the tile at y = 1, untransformed, centred on (−1.5, 1.5) + (10, 0).
        Assert.Equal(new Vector3(8, 1, 0), v[0].Position);
        // Then (1, 0): centre (1.5, 0.5); its bottom-left corner (−0.5, −0.5) → scaled (−1, −0.5) → turned (0.5, −1).
        AssertNear(new Vector3(10 + 1.5f + 0.5f + 0.25f, 0.5f - 1, 0), v[4].Position);
        Assert.Equal(2, map.TileCount);
        Assert.Equal(m, map.GetTransformMatrix(new Vector3Int(1, 0, 0)));
    }

    [Fact]
    public void CellsOutsideTheMapAndUnknownTileIndicesAreRefusedByName()
    {
        var map = new SceneObject("Floor").AddComponent<Tilemap>();
        map.SetBounds(new Vector3Int(0, 0, 0), 4, 2);
        // With width 4 the last valid x is 3, so 4 is the first cell outside.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTile(new Vector3Int(4, 0, 0), Tile(0)));
        Assert.StartsWith("Failed to set the tile at (4, 0, 0) on tile map 'Floor': the cell is outside the map (0, 0, 0) to (3, 1, 0).", e.Message);
        // The map is one layer deep: z 1 is outside even though x and y are valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTransformMatrix(new Vector3Int(0, 0, 1), Matrix4x4.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetBounds(default, 1000, 1000));

        var resolver = new Resolver(new() { ["tiles/a"] = Tile(0) });
        // The palette has one entry, so index 7 names nothing. Unlike SetTile, building from a
        // template does not throw: it logs one error, leaves that cell empty and keeps the other
        // two tiles.
        var authored = ObjectTemplate.Parse("""
            { "name": "Arena", "components": [ { "type": "Tilemap", "fields": {
                "width": 3, "height": 1, "palette": [ { "asset": "tiles/a" } ], "cells": [ 0, 7, 0 ] } } ] }
            """, "arena.json", resolver).Instantiate();
        var arena = authored.GetComponent<Tilemap>()!;
        Assert.Equal(2, arena.TileCount);
        Assert.False(arena.HasTile(new Vector3Int(1, 0, 0)));
        var error = Assert.Single(_t.LogSink.Entries, x => x.Level == LogLevel.Error);
        Assert.Equal("Failed to build tile map 'Arena(Clone)': cell 1 (1, 0) names tile 7, but the palette holds 1; such cells stay empty.", error.Message);

        // An excessive width is refused while parsing, before any object is instantiated, and the
        // error names the field's path.
        var huge = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("""
            { "name": "Arena", "components": [ { "type": "Tilemap", "fields": { "width": 100000 } } ] }
            """, "arena.json"));
        Assert.Contains("$.components[0].fields.width", huge.Message);
    }

    /// <summary>
    /// Allows for float rounding from the turn, where exact equality could fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private sealed class Resolver(Dictionary<string, EngineObject> assets) : IAssetResolver
    {
        /// <summary>
        /// Returns null for an unlisted address; the fallback is needed because a dictionary lookup
        /// throws on a null key.
        /// </summary>
        public EngineObject? Resolve(AssetKey key, Type type) => assets.GetValueOrDefault(key.Address ?? "");
    }
}
