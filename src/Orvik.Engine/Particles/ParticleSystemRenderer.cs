using System.Numerics;

namespace Orvik.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on its object as one item of quads facing the camera, textured with
/// <see cref="Texture"/> (else the material's main texture) and coloured per particle.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    [field: SerializeField]
    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>
    /// Stretched billboards: length as a multiple of the particle's size; the sign picks the direction. A local-space
    /// system mirrored by a negative scale moves its particles mirrored but stretches them along the unmirrored
    /// motion, so a mirrored copy of an effect negates this (see the side fix of the scene helpers).
    /// </summary>
    [field: SerializeField]
    public float LengthScale { get; set; } = 2f;

    /// <summary>Stretched billboards: extra length per unit of speed.</summary>
    [field: SerializeField]
    public float VelocityScale { get; set; }

    [field: SerializeField]
    public Texture? Texture { get; set; }

    public ParticleSystem? System => _system is not null && Exists(_system) ? _system : _system = GetComponent<ParticleSystem>();

    protected internal override bool HasContent => System is { ParticleCount: > 0 };

    protected override void Awake() => _system = GetComponent<ParticleSystem>();

    protected internal override void Render(RenderView view)
    {
        ParticleSystem? system = System;
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }
        Matrix4x4 v = view.View;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        var forward = new Vector3(v.M13, v.M23, v.M33);
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Quaternion rotation = Transform.Rotation;
        ParticleCurve? sizeCurve = system.SizeOverLifetime;
        ParticleGradient? gradient = system.ColorOverLifetime;
        bool stretched = RenderMode == ParticleRenderMode.StretchedBillboard;
        float lengthScale = LengthScale, velocityScale = VelocityScale;
        view.AddItem(Texture, Material, Color.White, null, this).Properties = PropertyBlock;
        foreach (ref readonly Particle p in system.Particles)
        {
            float t = p.NormalizedAge;
            float size = p.StartSize * (sizeCurve?.Evaluate(t) ?? 1f);
            Color32 color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(t);
            Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (stretched)
            {
                // Local particles are placed through the whole transform but stretched along their velocity turned
                // by its rotation alone: a mirroring scale moves them without turning the streaks (hence the
                // length-scale sign by side).
                Vector3 vel = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                // The motion as seen on screen: drop the part along the view direction.
                Vector3 along = vel - forward * Vector3.Dot(vel, forward);
                float speed = along.Length();
                if (speed > 1e-5f)
                {
                    Vector3 dir = along / speed;
                    Vector3 side = Vector3.Cross(forward, dir) * (size * 0.5f);
                    float length = size * lengthScale + (velocityScale == 0 ? 0 : vel.Length() * velocityScale);
                    Vector3 tail = pos - dir * length;
                    // Texture u runs from the tail (0) to the head (1).
                    view.AddQuad(
                        new RenderVertex(tail - side, new Vector2(0, 0), color),
                        new RenderVertex(tail + side, new Vector2(0, 1), color),
                        new RenderVertex(pos + side, new Vector2(1, 1), color),
                        new RenderVertex(pos - side, new Vector2(1, 0), color));
                    continue;
                }
            }
            Vector3 r = right, u = up;
            if (p.Rotation != 0)
            {
                (float s, float c) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                r = right * c + up * s;
                u = up * c - right * s;
            }
            r *= size * 0.5f;
            u *= size * 0.5f;
            view.AddQuad(
                new RenderVertex(pos - r - u, new Vector2(0, 0), color),
                new RenderVertex(pos - r + u, new Vector2(0, 1), color),
                new RenderVertex(pos + r + u, new Vector2(1, 1), color),
                new RenderVertex(pos + r - u, new Vector2(1, 0), color));
        }
    }
}
