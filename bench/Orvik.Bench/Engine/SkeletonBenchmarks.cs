/*
 * Measures skeletal animation in the engine against a hand-written loop over flat arrays.
 * SkeletonJson generates the rig, Setup parses it once for the engine's renderers and copies its
 * parents, offsets and angles into the arrays, and BareLoop then recomputes bones and corners from
 * those arrays alone. The two sides share no changing state: EngineFrame advances the engine, and
 * BareLoop advances _time. A change to the rig's sizes or keys in SkeletonJson must be repeated in
 * the constants that BareLoop uses.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.Skeletal;

namespace Orvik.Bench.Engine;

/// <summary>
/// 200 skeletons of 30 bones, each bone with a slot showing a region and rotated by a three-key timeline, updated
/// and drawn per frame through the engine (animation state, pose, world transforms, render model), beside the bare
/// loop that does the same arithmetic on flat arrays: sample three keys, compose the bone affines, write four
/// world-space corners per bone.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private const int Skeletons = 200;
    private const int Bones = 30;
    private const float Dt = 1f / 60f;

    private GameEngine _engine = null!;

    // The floor: keys, parents and setup pose per bone, world affines and vertices per skeleton.
    private readonly float[] _keyTimes = [0, 0.5f, 1];
    /// <summary>
    /// Three angles per bone, in the order of _keyTimes. Only the middle one is written in Setup;
    /// the first and last keep their default of 0, as in the JSON.
    /// </summary>
    private readonly float[] _keyAngles = new float[Bones * 3];
    private readonly int[] _parent = new int[Bones];
    private readonly float[] _setupX = new float[Bones];
    private readonly float[] _setupRotation = new float[Bones];
    /// <summary>
    /// Six floats per bone: the 2 by 2 matrix row by row, then the x and y translation. Skeletons
    /// follow one another, 180 floats apart.
    /// </summary>
    private readonly float[] _world = new float[Skeletons * Bones * 6];
    private readonly RenderVertex[] _vertices = new RenderVertex[Skeletons * Bones * 4];
    private readonly Matrix4x4[] _placement = new Matrix4x4[Skeletons];
    private float _time;

    internal static string SkeletonJson()
    {
        var bones = new StringBuilder();
        var slots = new StringBuilder();
        var attachments = new StringBuilder();
        var timelines = new StringBuilder();
        for (int i = 0; i < Bones; i++)
        {
            string sep = i == 0 ? "" : ",";
            // The bones form a binary tree in which the parent's number is lower than the child's.
            // Bone 5 hangs from b2, 12 units along it, with a setup rotation of 5 % 3 * 20 - 20 =
            // 20 degrees.
            string parent = i == 0 ? "" : $", \"parent\": \"b{(i - 1) / 2}\", \"x\": 12, \"rotation\": {i % 3 * 20 - 20}";
            bones.Append($"{sep}{{ \"name\": \"b{i}\"{parent} }}");
            slots.Append($"{sep}{{ \"name\": \"s{i}\", \"bone\": \"b{i}\", \"attachment\": \"a\" }}");
            // Centred at x = 6 with width 12 and height 4, the region covers x 0 to 12 and y -2 to
            // 2, the same corners that BareLoop writes.
            attachments.Append($"{sep}\"s{i}\": {{ \"a\": {{ \"region\": \"r\", \"x\": 6, \"width\": 12, \"height\": 4 }} }}");
            timelines.Append($"{sep}\"b{i}\": {{ \"rotate\": [ {{ \"time\": 0, \"angle\": 0 }}, {{ \"time\": 0.5, \"angle\": {10 + i} }}, {{ \"time\": 1, \"angle\": 0 }} ] }}");
        }
        return $$"""
            { "bones": [{{bones}}], "slots": [{{slots}}], "attachments": { {{attachments}} },
              "animations": { "wave": { "bones": { {{timelines}} } } } }
            """;
    }

    [GlobalSetup]
    public void Setup()
    {
        var data = SkeletonData.Parse(Encoding.UTF8.GetBytes(SkeletonJson()), "bench.skel");
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = true });
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var atlas = SkeletonAtlas.Create("bench.atlas", new Texture(16, 16), [("r", new Rect(0, 0, 16, 16))]);
        var rng = new Random(3);
        for (int i = 0; i < Skeletons; i++)
        {
            var r = new SceneObject("k" + i).AddComponent<SkeletalRenderer>();
            r.AnimationName = "wave";
            r.Transform.Position = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 10 - 5, 0);
            r.Initialize(data, atlas);
            // Random start times put the skeletons at different points of the one-second
            // animation.
            r.AnimationState!.GetCurrent(0)!.TrackTime = rng.NextSingle();
            // With row vectors the left matrix applies first, so points are shrunk to a hundredth
            // and then placed. The result is stored once, so it is valid only while the objects
            // stay where they are.
            _placement[i] = Matrix4x4.CreateScale(0.01f, 0.01f, 1) * r.Transform.LocalToWorldMatrix;
        }
        for (int b = 0; b < Bones; b++)
        {
            BoneData bone = data.Bones[b];
            // -1 marks the root, which BareLoop tests with p < 0.
            _parent[b] = bone.Parent?.Index ?? -1;
            _setupX[b] = bone.X;
            _setupRotation[b] = bone.Rotation;
            // The angle is taken from the number in the bone's name, so it matches the JSON
            // formula whatever index the parser gave the bone.
            _keyAngles[b * 3 + 1] = 10 + int.Parse(bone.Name.AsSpan(1));
        }
        _engine.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public float BareLoop()
    {
        // Wrapping keeps the time below 1, so key + 1 in the sampling below cannot pass the last
        // key.
        _time = (_time + Dt) % 1;
        float time = _time;
        var world = _world;
        var vertices = _vertices;
        Color32 white = Color.White;
        int v = 0;
        for (int s = 0; s < Skeletons; s++)
        {
            Matrix4x4 m = _placement[s];
            int w0 = s * Bones * 6;
            for (int b = 0; b < Bones; b++)
            {
                // Picks the segment and interpolates in it. At time 0.75, key is 1 and t is 0.5,
                // so bone 5 goes from 15 towards 0 and gets 7.5 degrees, or 27.5 with its setup
                // rotation.
                int key = time >= _keyTimes[1] ? 1 : 0;
                float t = (time - _keyTimes[key]) / (_keyTimes[key + 1] - _keyTimes[key]);
                float angle = _keyAngles[b * 3 + key] + (_keyAngles[b * 3 + key + 1] - _keyAngles[b * 3 + key]) * t;
                float r = (_setupRotation[b] + angle) * (MathF.PI / 180), cos = MathF.Cos(r), sin = MathF.Sin(r);
                int w = w0 + b * 6, p = _parent[b];
                if (p < 0)
                {
                    world[w] = cos; world[w + 1] = -sin; world[w + 2] = sin; world[w + 3] = cos; world[w + 4] = 0; world[w + 5] = 0;
                }
                else
                {
                    // Reads the parent's result from this same pass, so parents must come before
                    // their children in the arrays.
                    int q = w0 + p * 6;
                    float pa = world[q], pb = world[q + 1], pc = world[q + 2], pd = world[q + 3];
                    world[w] = pa * cos + pb * sin;
                    world[w + 1] = -pa * sin + pb * cos;
                    world[w + 2] = pc * cos + pd * sin;
                    world[w + 3] = -pc * sin + pd * cos;
                    // The bone's offset lies on the parent's x axis only, so the parent's second
                    // column drops out of the translation.
                    world[w + 4] = pa * _setupX[b] + world[q + 4];
                    world[w + 5] = pc * _setupX[b] + world[q + 5];
                }
                for (int c = 0; c < 4; c++)
                {
                    // The corners go round the rectangle: (0, -2), (0, 2), (12, 2), (12, -2).
                    float lx = c >= 2 ? 12 : 0, ly = c is 1 or 2 ? 2 : -2;
                    var local = new Vector3(world[w] * lx + world[w + 1] * ly + world[w + 4], world[w + 2] * lx + world[w + 3] * ly + world[w + 5], 0);
                    vertices[v++] = new RenderVertex(Vector3.Transform(local, m), new Vector2(lx / 12, ly), white);
                }
            }
        }
        return vertices[v - 1].Position.X;
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
