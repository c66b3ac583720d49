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
                var outline = s_outline ??= new Program(Outline, "texelSize", "outlineSize", "outlineColor", "colorMultiplier");
                Bind(outline, DrawShader.SpriteOutline);
                outline.Set(0, material.TexelSize);
                outline.Set(1, material.A.X);
                outline.Set(2, material.B);
                outline.Set(3, material.C);
                break;
            case DrawShader.ClipRect:
                var clip = s_clip ??= new Program(Clip, "clipRect");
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
        if (s_bound != kind)
        {
            Raylib.BeginShaderMode(program.Shader);
            s_bound = kind;
        }
    }

    private sealed class Program
    {
        private readonly int[] _locations;

        public Program(string fragment, params string[] uniforms)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (!Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException("Failed to compile a window shader: the OpenGL driver refused it.");
            _locations = [.. uniforms.Select(u => Raylib.GetShaderLocation(Shader, u))];
        }

        public RlShader Shader { get; }

        public void Set(int uniform, float value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Float);

        public void Set(int uniform, Vector2 value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Vec2);

        public void Set(int uniform, Vector4 value) =>
            Raylib.SetShaderValue(Shader, _locations[uniform], value, ShaderUniformDataType.Vec4);
    }
}
