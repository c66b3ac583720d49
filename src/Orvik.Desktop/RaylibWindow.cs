using System.Diagnostics;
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
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastFrameEnd;
    private long _deadline;
    private float _frameSeconds;
    private readonly ColorGradingPass _grading = new();
    private int _targetFps;
    private bool _disposed;

    /// <summary>
    /// Opens the window. With <paramref name="probe"/>, a hidden window is first opened in a child process (see
    /// <see cref="WindowProbe"/>), so a display the window layer cannot use fails with an error, not a crash.
    /// </summary>
    public RaylibWindow(int width, int height, string title, int targetFps = 60, bool probe = false)
    {
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("Failed to open window: a window is already open in this process.");
        if ((X11Display.Problem() ?? (probe ? WindowProbe.Problem() : null)) is { } problem)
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
        // The window paces its frames itself (see EndFrame), reading events all through the wait.
        Raylib.SetTargetFPS(0);
        Generation++;
    }

    /// <summary>Gives the window a new size in pixels.</summary>
    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Frames a second the window paces to; 0 or less runs unpaced.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set => _targetFps = value;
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

    /// <summary>Seconds the last frame took, from the end of the one before, pacing included.</summary>
    public float FrameSeconds => _frameSeconds;

    public void BeginFrame(byte r, byte g, byte b)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
    }

    /// <summary>Draws the engine's render model of the frame just stepped.</summary>
    public void Draw(RenderModel model)
    {
        RenderModelDrawer.Fill(model, _drawList, _textures);
        RaylibDrawExecutor.Execute(_drawList, Width, Height, _grading);
    }

    /// <summary>
    /// Presents the frame and waits for the frame pace, reading the window's events about once a millisecond all
    /// the while: <paramref name="eventsRead"/> runs after every read, so a click or key shorter than a frame
    /// is seen down and then up (one read per frame would see neither).
    /// </summary>
    public void EndFrame(Action? eventsRead = null)
    {
        Raylib.EndDrawing();
        eventsRead?.Invoke();
        if (_targetFps > 0)
        {
            // Frames end on a fixed cadence: one that ends a little early (the last sleep would overshoot) or late
            // does not move the next one, so the rate holds without spinning out the last fraction of a millisecond.
            var period = Stopwatch.Frequency / _targetFps;
            _deadline += period;
            var now = _clock.ElapsedTicks;
            // A frame that fell behind (a slow frame, a debugger stop) starts the pace afresh instead of racing.
            if (_deadline < now)
                _deadline = now;
            var margin = Stopwatch.Frequency / 2000;
            while (_clock.ElapsedTicks < _deadline - margin)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                eventsRead?.Invoke();
            }
        }
        var end = _clock.ElapsedTicks;
        _frameSeconds = (float)((double)(end - _lastFrameEnd) / Stopwatch.Frequency);
        _lastFrameEnd = end;
    }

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
        _grading.Dispose();
        Raylib.CloseWindow();
        s_open = 0;
    }
}
