using Orvik.Desktop.Rendering;
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// The one native window of the process and its frame: open, begin and end frames, window events, screenshots.
/// Raylib keeps a single window per process, so at most one instance is open at a time.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static int s_open;
    private readonly DrawList _drawList = new();
    private readonly RaylibTextureCache _textures = new();
    private int _targetFps;
    private bool _disposed;

    public RaylibWindow(int width, int height, string title, int targetFps = 60)
    {
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("Failed to open window: a window is already open in this process.");
        if (X11Display.Problem() is { } problem)
        {
            s_open = 0;
            throw new InvalidOperationException($"Failed to open window '{title}': {problem}.");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            s_open = 0;
            throw new InvalidOperationException(
                $"Failed to open window '{title}': no display or no OpenGL (is DISPLAY set?).");
        }
        // Escape belongs to the game; only the close button ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        _targetFps = targetFps;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
        Generation++;
    }

    /// <summary>Gives the window a new size in pixels.</summary>
    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Frames a second the window paces to; 0 or less runs unpaced.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            if (value == _targetFps)
                return;
            _targetFps = value;
            Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    /// <summary>True while the window (and so its GL context) exists.</summary>
    public static bool IsOpen => Volatile.Read(ref s_open) == 1 && Generation > 0 && Raylib.IsWindowReady();

    /// <summary>Counts window openings; GPU objects made under an earlier window are stale.</summary>
    internal static int Generation { get; private set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The user pressed the close button (the events are read when a frame ends).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>Seconds the last frame took, as measured by the window's frame pacing.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    public void BeginFrame(byte r, byte g, byte b)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
    }

    /// <summary>Draws the engine's render model of the frame just stepped.</summary>
    public void Draw(RenderModel model)
    {
        RenderModelDrawer.Fill(model, _drawList, _textures);
        RaylibDrawExecutor.Execute(_drawList, Width, Height);
    }

    /// <summary>Presents the frame, waits for the frame pace and reads the window's events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>Saves what was drawn since <see cref="BeginFrame"/> as a PNG file; call before <see cref="EndFrame"/>.</summary>
    public void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            png = RaylibImages.Encode(image, ".png");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(full, png);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.CloseWindow();
        s_open = 0;
    }
}
