/*
 * Builds a camera, a central orb and eight smaller ones, which two nested behaviours then animate.
 * All nine renderers share one sprite, drawn pixel by pixel in near-white, so each renderer's
 * colour tints it. Build runs first and hands each orbiting orb its phase; after that, motion
 * comes only from the Update methods, which read the engine's clock.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Player.Scenes;

/// <summary>A ring of glowing orbs circling a pulsing one: shows that frames step and draw in the window.</summary>
internal sealed class SpriteDemoScene : IFirstScene
{
    public string Name => "sprites";

    public string Description => "a ring of orbs: frames step and draw";

    public int DefaultRank => 0;

    public void Build(FirstSceneContext context)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.12f);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var orb = Sprite.Create(OrbTexture(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
        var centre = new SceneObject("Centre");
        var centreRenderer = centre.AddComponent<SpriteRenderer>();
        centreRenderer.Sprite = orb;
        centreRenderer.Color = new Color(1f, 0.85f, 0.4f);
        centre.AddComponent<Pulse>();

        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject($"Orb {i}");
            var renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = orb;
            renderer.SortingOrder = 1;
            // Dividing by count, not count - 1, keeps hue below 1, so the last orb doesn't repeat
            // the first. Orb 2 gets 0.25: a quarter of the colour wheel and a quarter turn of
            // phase.
            var hue = (float)i / count;
            renderer.Color = FromHue(hue);
            var orbit = o.AddComponent<Orbit>();
            orbit.Phase = hue * MathF.Tau;
            o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        }
    }

    /// <summary>A white disc with a soft edge, so the tint colours it.</summary>
    private static Texture OrbTexture(int size)
    {
        var pixels = new Color32[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                // Opaque up to d = 0.75, then fading to zero at the rim; the clamp keeps the
                // corners, where d exceeds 1, transparent.
                var alpha = Math.Clamp((1f - d) * 4f, 0f, 1f);
                // Full white until d = 1/3, then darkening to 0.6 (153) at the rim.
                var shade = (byte)(255 * Math.Clamp(1.2f - d * 0.6f, 0f, 1f));
                pixels[y * size + x] = new Color32(shade, shade, shade, (byte)(255 * alpha));
            }
        }
        return new Texture(size, size, pixels) { Name = "Orb" };
    }

    /// <summary>
    /// Three cosines a third of a turn apart, each within 0 to 1; hue 0 gives (1, 0.25, 0.25), a
    /// soft red.
    /// </summary>
    private static Color FromHue(float h)
    {
        float Channel(float offset) => 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h + offset));
        return new Color(Channel(0), Channel(2f / 3f), Channel(1f / 3f));
    }

    private sealed class Orbit : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            // Computed from total time, so uneven frames add no drift.
            var a = Phase + Time.TimeSinceStart * 0.8f;
            Transform.Position = new Vector3(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 1.6f, 0);
        }
    }

    private sealed class Pulse : Behaviour
    {
        protected override void Update()
        {
            // Swings between 1.05 and 1.35.
            var s = 1.2f + 0.15f * MathF.Sin(Time.TimeSinceStart * 3f);
            Transform.LocalScale = new Vector3(s, s, 1);
            Transform.Rotate(0, 0, 40f * Time.DeltaTime);
        }
    }
}
