/*
 * Compares a whole battle frame through the engine and window with the same quads sent straight to
 * Raylib. Setup builds the scene, runs a frame with the bullets in place and copies that frame's
 * vertices and camera matrix for the raw side. BattleFrame and BattleStepOnly both go through
 * Step, which re-aims the bullets and advances the engine; only BattleFrame draws. RawRaylib
 * replays the captured quads unchanged, so its picture stays fixed while the engine's bullets go
 * on changing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Desktop;
using Orvik.Engine;
using Raylib_cs;
using Color = Orvik.Engine.Color;
using Transform = Orvik.Engine.Transform;

namespace Orvik.Bench.Scene;

/// <summary>
/// One window frame of a battle: 5 parallax layers, 18 units with blob shadows, 200 bullets re-aimed and
/// stretched every frame, a perspective camera (engine step, render model, desktop renderer), beside bare Raylib
/// drawing the same quads with the same camera. Needs an X server (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const int Width = 960;
    private const int Height = 600;
    private const int Bullets = 200;

    private RaylibWindow _window = null!;
    private GameEngine _engine = null!;
    /// <summary>
    /// Each target is a position taken once in Setup, not a link to the unit.
    /// </summary>
    private readonly List<(BulletPathTracker Tracker, Vector3 Target)> _bullets = [];
    private Texture2D _rawTexture;
    /// <summary>
    /// The captured quads, with one tint each, in the order the render model listed them.
    /// </summary>
    private (Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color32 Tint)[] _rawQuads = [];
    private Matrix4x4 _rawViewProjection;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because loading the raw texture at the end of Setup needs its
        // graphics context.
        _window = new RaylibWindow(Width, Height, "bench", targetFps: 0);
        _engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, LogToStderr = false });
        var texture = new Texture(4, 4, Enumerable.Repeat(Color32.White, 16).ToArray());
        // The three sprites share one texture and differ only in their pivot: centre, bottom
        // middle and left middle.
        var square = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        var foot = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0), 4);
        var path = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0, 0.5f), 4);

        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(0, 2.2f, -9);
        rig.Transform.EulerAngles = new Vector3(10, 0, 0);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.SetParent(rig.Transform, false);
        cam.FieldOfView = 40;

        var background = new SceneObject("Background");
        // The background stays inactive until its layers are listed and the formation is set up,
        // so ParallaxLayers is activated with complete data.
        background.SetActive(false);
        var layers = background.AddComponent<ParallaxLayers>();
        layers.refCamaraName = "Cam";
        var formation = new SceneObject("Formation").AddComponent<SetBattlePos>();
        formation.Transform.Position = new Vector3(0, -1.2f, 0);
        layers.battlePos = formation;
        for (int i = 0; i < 5; i++)
        {
            var layer = new SceneObject("Layer " + i).Transform;
            layer.SetParent(background.Transform, false);
            // Depth runs 40, 30, 20, 10, 0 while the sorting layer runs from -10 to -6, so nearer
            // layers have the higher sorting layer.
            layer.LocalPosition = new Vector3(0, 0, 40 - i * 10);
            for (int k = 0; k < 3; k++)
            {
                var art = new SceneObject("Art").AddComponent<SpriteRenderer>();
                art.Sprite = square;
                art.SortingLayer = -10 + i;
                art.Color = new Color(0.2f * i, 0.5f, 1 - 0.2f * i, 1);
                art.Transform.SetParent(layer, false);
                art.Transform.LocalPosition = new Vector3(-8 + k * 8, -2 + i * 0.3f, 0);
                art.Transform.LocalScale = new Vector3(8, 4, 1);
            }
            layers.layerInfos.Add(new LayerInfo { layer = layer, inSightWidth = i * 300 });
        }
        var units = new List<Transform>();
        for (int i = 0; i < 18; i++)
        {
            // Units 0 to 8 get right_1 to right_9 and units 9 to 17 get left_1 to left_9; i = 9
            // gives left_1.
            var anchor = new SceneObject((i < 9 ? "right_" : "left_") + (i % 9 + 1)).Transform;
            anchor.SetParent(formation.Transform, false);
            var unit = new SceneObject("Unit").AddComponent<SpriteRenderer>();
            unit.Sprite = foot;
            unit.Color = i < 9 ? new Color(0.9f, 0.3f, 0.2f, 1) : new Color(0.2f, 0.6f, 0.9f, 1);
            unit.Transform.SetParent(anchor, false);
            unit.Transform.LocalScale = new Vector3(0.45f, 0.65f, 1);
            unit.SceneObject.AddComponent<BlobShadow>();
            units.Add(unit.Transform);
            formation.projectTrans.Add(anchor);
        }
        // Called only once all 18 anchors are in projectTrans.
        formation.Setup();
        background.SetActive(true);
        // The formation is set up and stepped before the bullets below read their start and target
        // positions from the units.
        _engine.Step(1f / 60f);

        for (int i = 0; i < Bullets; i++)
        {
            var bullet = new SceneObject("Bullet");
            var art = new SceneObject("Art").AddComponent<SpriteRenderer>();
            art.Sprite = path;
            art.SortingOrder = 5;
            art.Transform.SetParent(bullet.Transform, false);
            art.Transform.LocalScale = new Vector3(10, 0.08f, 1);
            var tracker = bullet.AddComponent<BulletPathTracker>();
            // Bullet 0 goes from unit 0 to unit 9 and bullet 1 from unit 1 to unit 16. The two
            // indices are never equal, since 6i + 9 is not a multiple of 18 for any i, so no
            // bullet aims at its own unit.
            Transform from = units[i % 18], to = units[(i * 7 + 9) % 18];
            bullet.Transform.Position = from.Position + new Vector3(0, 0.6f, 0);
            _bullets.Add((tracker, to.Position + new Vector3(0, 0.5f, 0)));
        }
        // Aims the bullets and builds a frame with them, so the capture below includes their
        // quads.
        Step();

        // The peer draws what the engine drew, as it is, with the same camera.
        RenderView view = _engine.RenderModel.Views[0];
        // System.Numerics multiplies row vectors, so the view matrix comes before the projection.
        _rawViewProjection = view.View * view.Projection;
        var quads = new List<(Vector3, Vector3, Vector3, Vector3, Color32)>();
        ReadOnlySpan<RenderVertex> v = view.Vertices;
        // Four vertices make a quad, and the bound leaves out an incomplete group at the end. The
        // first vertex's colour stands for the whole quad.
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            quads.Add((v[i].Position, v[i + 1].Position, v[i + 2].Position, v[i + 3].Position, v[i].Color));
        }
        _rawQuads = [.. quads];
        // The texture is plain white, so multiplying by it leaves each quad's tint as it is.
        _rawTexture = Raylib.LoadTextureFromImage(Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255)));
    }

    private void Step()
    {
        // The phase moves 0.05 radians a frame, so one swing takes about 126 frames. The sine is
        // mapped from -1..1 to k in 0..1.
        _phase += 0.05f;
        float k = 0.5f + 0.5f * MathF.Sin(_phase);
        foreach (var (tracker, target) in _bullets)
        {
            Vector3 from = tracker.Transform.Position;
            // At k = 0.5 the aim point lies 0.6 of the way to the target and the second argument
            // is 1. The fraction stays between 0.2 and 1, so the aim point is not pulled right
            // back to the start.
            tracker.Setup(Vector3.Lerp(from, target, 0.2f + 0.8f * k), (int)(k * 3));
        }
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The texture is unloaded while the window and its graphics context still exist.
        Raylib.UnloadTexture(_rawTexture);
        _engine.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: the same quads, same camera")]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(27, 38, 49, 255));
        // Rlgl draws a batch with the matrices set at the time of the flush, so anything pending
        // must go out before they are replaced.
        Rlgl.DrawRenderBatchActive();
        // The transpose turns the row-vector matrix into the layout Raylib expects. It already
        // holds the view, hence the identity model-view matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_rawViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Without depth test and culling, quads cover one another in list order and show whatever
        // their winding.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_rawTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (a, b, c, d, tint) in _rawQuads)
        {
            // Makes room for four vertices first, so a full batch is flushed between quads and not
            // inside one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }
        Rlgl.End();
        // The flush must come before culling is switched on again, because the batched quads are
        // only drawn here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "battle frame: bullets re-aimed, engine step, window draw")]
    public void BattleFrame()
    {
        Step();
        _window.BeginFrame(0, 0, 0);
        _window.Draw(_engine.RenderModel);
        _window.EndFrame();
    }

    [Benchmark(Description = "battle frame without the window (CPU: step + render model)")]
    public void BattleStepOnly() => Step();
}
