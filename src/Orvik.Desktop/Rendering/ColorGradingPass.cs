using System.Numerics;
using Orvik.Engine;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// Draws a view into an off-screen target, then copies its viewport back to the framebuffer through a small
/// colour-grading shader (the same formula as <see cref="ColorGrading.Apply"/>).
/// </summary>
internal sealed class ColorGradingPass : IDisposable
{
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 grading;
        uniform vec4 colorFilter;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
            vec3 s = vec3(grey) + (c.rgb - vec3(grey)) * grading.z;
            s = (s - 0.5) * grading.y + 0.5;
            s = s * colorFilter.rgb * grading.x;
            finalColor = vec4(clamp(s, 0.0, 1.0), c.a);
        }
        """;

    private RenderTexture2D _target;
    private Shader _shader;
    private int _gradingLoc = -1, _filterLoc = -1;
    private int _generation;

    /// <summary>Redirects drawing into the off-screen target, sized to the framebuffer.</summary>
    public void Begin(int width, int height)
    {
        Ensure(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        // A view that does not clear shows what lies behind it: start from transparent.
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the framebuffer; the viewport's pixels are drawn over it through the grading.</summary>
    public void End(ScissorRect viewport, ColorGrading grading, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1)));
        var exposure = MathF.Pow(2f, grading.PostExposure);
        var values = new Vector4(exposure, grading.Contrast, grading.Saturation, 0);
        var filter = new Vector4(grading.ColorFilter.R, grading.ColorFilter.G, grading.ColorFilter.B, grading.ColorFilter.A);
        Raylib.SetShaderValue(_shader, _gradingLoc, values, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _filterLoc, filter, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float x0 = viewport.X, y0 = viewport.Y, x1 = viewport.X + viewport.Width, y1 = viewport.Y + viewport.Height;
        // The target's rows start at the bottom, as the framebuffer's do: uv is the pixel over the size.
        Corner(x0, y0, width, height);
        Corner(x0, y1, width, height);
        Corner(x1, y1, width, height);
        Corner(x1, y0, width, height);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, int width, int height)
    {
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(x / width, y / height);
        Rlgl.Vertex3f(x, y, 0);
    }

    private void Ensure(int width, int height)
    {
        if (_generation != RaylibWindow.Generation)
        {
            // GPU objects of an earlier window are gone with its context.
            _target = default;
            _shader = default;
            _generation = RaylibWindow.Generation;
        }
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
            _gradingLoc = Raylib.GetShaderLocation(_shader, "grading");
            _filterLoc = Raylib.GetShaderLocation(_shader, "colorFilter");
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
                Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
    }

    public void Dispose()
    {
        if (_generation != RaylibWindow.Generation || !RaylibWindow.IsOpen)
            return;
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        if (_shader.Id != 0)
            Raylib.UnloadShader(_shader);
        _target = default;
        _shader = default;
    }
}
