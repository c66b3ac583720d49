/*
 * Compiles and binds the outline and clip programs that batches ask for through their
 * DrawMaterial. RaylibDrawExecutor flushes the pending quads, calls Use for each batch it draws,
 * and calls Reset after the last pass. Use drops the cached programs when the window generation
 * changes, loads the one it needs, binds it and sets its uniforms by index; a default material or
 * a program that is not valid goes to Reset instead. The cached programs and the bound kind are
 * static, so they last from frame to frame.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// The window's own drawing programs (sprite outline, clip to a rectangle), compiled on first use under each window
/// and bound per batch. The vertex stage hands the untransformed vertex position on, so the clip test runs in the
/// space the engine gave the vertices (world for camera views, pixels for the screen overlay).
/// </summary>
internal static class RaylibShaders
{
    /// <summary>
    /// raylib looks up vertexPosition, vertexTexCoord, vertexColor and mvp by these names when it
    /// loads a shader, as it does texture0 in the fragment stages, so renaming one breaks its
    /// binding without a compile error.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Takes the highest alpha of eight samples, 45 degrees apart and outlineSize texels away, and
    /// lays the sprite over the outline colour. For a clear texel (c.a 0) next to an opaque one,
    /// with outline alpha 1 and vertex alpha 0.5, o and alpha both come to 0.5 and rgb is the
    /// outline colour. Testing alpha &gt; 0 avoids a division by zero. Fragments exist only inside
    /// the quad, so the outline shows only where the quad leaves room for it.
    /// </summary>
    private const string Outline = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float outlineSize;
        uniform vec4 outlineColor;
        uniform vec4 colorMultiplier;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colorMultiplier;
            vec2 d = texelSize * outlineSize;
            float a = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float angle = float(i) * 0.78539816;
                a = max(a, texture(texture0, fragTexCoord + d * vec2(cos(angle), sin(angle))).a);
            }
            float o = outlineColor.a * a * fragColor.a;
            float alpha = c.a + o * (1.0 - c.a);
            vec3 rgb = alpha > 0.0 ? (c.rgb * c.a + outlineColor.rgb * o * (1.0 - c.a)) / alpha : c.rgb;
            finalColor = vec4(clamp(rgb, 0.0, 1.0), alpha);
        }
        """;

    /// <summary>
    /// Drops fragments strictly outside the rectangle, so one exactly on an edge stays: with
    /// clipRect (0, 0, 10, 5), x = 10 is kept and x = 10.5 is discarded.
    /// </summary>
    private const string Clip = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 clipRect;
        out vec4 finalColor;
        void main()
        {
            if (fragPosition.x < clipRect.x || fragPosition.y < clipRect.y || fragPosition.x > clipRect.z || fragPosition.y > clipRect.w)
                discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private static int s_generation;
    private static Program? s_outline;
    private static Program? s_clip;
    private static DrawShader s_bound;

    /// <summary>Binds the batch's program and uniforms; call after flushing the previous batch.</summary>
    public static void Use(in DrawMaterial material)
    {
        if (s_generation != RaylibWindow.Generation)
        {
            // Programs of an earlier window died with its context.
            s_generation = RaylibWindow.Generation;
            s_outline = null;
            s_clip = null;
            s_bound = DrawShader.Default;
        }
        switch (material.Shader)
        {
            case DrawShader.SpriteOutline:
                // The order of these names gives the indexes for the Set calls below, from
                // texelSize at 0 to colorMultiplier at 3. A program that is not valid is cached
                // too, so it is neither compiled nor logged again under the same window.
                var outline = s_outline ??= Program.Load("outline", Outline, "texelSize", "outlineSize", "outlineColor", "colorMultiplier");
                if (!outline.Valid)
                {
                    Reset();
                    break;
                }
                Bind(outline, DrawShader.SpriteOutline);
                // Uniforms change on the program at once and are not queued with the quads, so
                // quads still pending from an earlier batch would be drawn with these values; this
                // is why the caller flushes first.
                outline.Set(0, material.TexelSize);
                outline.Set(1, material.A.X);
                outline.Set(2, material.B);
                outline.Set(3, material.C);
                break;
            case DrawShader.ClipRect:
                var clip = s_clip ??= Program.Load("clip", Clip, "clipRect");
                if (!clip.Valid)
                {
                    Reset();
                    break;
                }
                Bind(clip, DrawShader.ClipRect);
                clip.Set(0, material.A);
                break;
            default:
                Reset();
                break;
        }
    }

    /// <summary>Back to rlgl's default program.</summary>
    public static void Reset()
    {
        if (s_bound != DrawShader.Default)
        {
            Raylib.EndShaderMode();
            s_bound = DrawShader.Default;
        }
    }

    private static void Bind(Program program, DrawShader kind)
    {
        // Consecutive batches of the same kind skip the bind and only get new uniform values.
        if (s_bound != kind)
        {
            Raylib.BeginShaderMode(program.Shader);
            s_bound = kind;
        }
    }

    private sealed class Program
    {
        private readonly int[] _locations;

        private Program(RlShader shader, int[] locations, bool valid)
        {
            Shader = shader;
            _locations = locations;
            Valid = valid;
        }

        public RlShader Shader { get; }

        /// <summary>False when the driver refused the program: its items draw with the default program instead.</summary>
        public bool Valid { get; }

        public static Program Load(string name, string fragment, params string[] uniforms)
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (!Raylib.IsShaderValid(shader))
            {
                Orvik.Engine.Log.Error($"Failed to compile the window's {name} shader: the OpenGL driver refused it; such items draw without it.");
                // With no locations stored, a Set call on this program would index past the empty
                // array, so Use checks Valid first.
                return new Program(shader, [], valid: false);
            }
            return new Program(shader, [.. uniforms.Select(u => Raylib.GetShaderLocation(shader, u))], valid: true);
        }

        public void Set(int uniform, float value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Float);

        public void Set(int uniform, Vector2 value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Vec2);

        public void Set(int uniform, Vector4 value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Vec4);
    }
}
