using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>
/// One 60 Hz engine frame while a grid view is flung (the scroll position moves 0.37 rows a frame, every visible
/// row comes and goes), for a grid of 100 items and one of 100,000: the cost should not depend on the count.
/// Cells are drawn by a host callback here, so the figure is the list's own work without the Lua call.
/// </summary>
[MemoryDiagnoser]
public class GridScrollBenchmarks
{
    private GameEngine _engine = null!;
    private GridView _grid = null!;
    private float _position;
    private int _drawn;

    [Params(100, 100_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _grid) = Build();
        _grid.ReuseCellMarginCount = 1;
        _grid.UpdateCell = (cell, table, index) => _drawn += index;
        _grid.ReloadData(Items, false);
        _engine.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A 700 × 1200 grid of five 130 × 160 columns on a canvas, on a fresh engine.</summary>
    internal static (GameEngine Engine, GridView Grid) Build()
    {
        var engine = new GameEngine(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var so = new SceneObject("Grid");
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(canvas.UIRect, worldPositionStays: false);
        rect.SizeDelta = new Vector2(700, 1200);
        var scroller = so.AddComponent<Scroller>();
        scroller.Snap = false;
        var grid = so.AddComponent<GridView>();
        grid.Scroller = scroller;
        grid.StartAxisCellCount = 5;
        grid.CellSize = new Vector2(130, 160);
        return (engine, grid);
    }

    [Benchmark(Description = "scroll step (list only)")]
    public int ScrollStep()
    {
        _position += 0.37f;
        if (_position > 15)
        {
            _position = 0;
        }
        _grid.Scroller!.JumpTo(_position);
        return _drawn;
    }

    [Benchmark(Description = "fling frame")]
    public int FlingFrame()
    {
        _position += 0.37f;
        if (_position > 15)
        {
            _position = 0;
        }
        _grid.Scroller!.JumpTo(_position);
        _engine.Step(1f / 60);
        return _drawn;
    }
}

/// <summary><c>ReloadData</c> of 100,000 items on a grid of five columns.</summary>
[MemoryDiagnoser]
public class GridReloadBenchmarks
{
    private GameEngine _engine = null!;
    private GridView _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _grid) = GridScrollBenchmarks.Build();
        _grid.UpdateCell = (cell, table, index) => { };
        _grid.ReloadData(10, false);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "ReloadData(100,000)")]
    public void Reload() => _grid.ReloadData(100_000, false);
}
