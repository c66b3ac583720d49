using System.Globalization;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// Development builds only: F3 toggles a small panel with the frame time and the named samples of the last
/// frame. It closes the sampling frame once per window frame, shown or not, so the panel opens on fresh numbers.
/// </summary>
public sealed class DiagnosticsOverlay
{
    private const int FontSize = 20;
    private const int LineHeight = 22;
    private const int Margin = 6;
    private const int MaxSamples = 16;

    // Numbers that change every frame cannot be read; the text is rebuilt a few times a second.
    private const float RefreshSeconds = 0.25f;

    private readonly List<string> _lines = [];
    private float _sinceRefresh = RefreshSeconds;

    public bool Visible { get; set; }

    /// <summary>
    /// Call once per window frame, after the frame is drawn and before it is presented; <paramref name="toggle"/>
    /// is whether F3 went down in the frame (from the engine's input, which keeps presses shorter than a frame).
    /// </summary>
    public void Draw(float frameSeconds, bool toggle)
    {
        if (!ProfilerHelper.Development)
            return;
        var samples = ProfilerHelper.EndFrame();
        if (toggle)
        {
            Visible = !Visible;
            _sinceRefresh = RefreshSeconds;
        }
        if (!Visible)
            return;
        _sinceRefresh += frameSeconds;
        if (_sinceRefresh >= RefreshSeconds)
        {
            _sinceRefresh = 0;
            Format(frameSeconds, samples, _lines);
        }
        var width = 0;
        foreach (var line in _lines)
            width = Math.Max(width, Raylib.MeasureText(line, FontSize));
        Raylib.DrawRectangle(Margin, Margin, width + 2 * Margin, _lines.Count * LineHeight + Margin, new Color(0, 0, 0, 170));
        for (var i = 0; i < _lines.Count; i++)
            Raylib.DrawText(_lines[i], 2 * Margin, Margin + Margin / 2 + i * LineHeight, FontSize, Color.RayWhite);
    }

    /// <summary>The panel's text: the frame time, then up to <see cref="MaxSamples"/> samples in the order they opened.</summary>
    internal static void Format(float frameSeconds, IReadOnlyList<ProfilerSample> samples, List<string> lines)
    {
        lines.Clear();
        var ms = frameSeconds * 1000;
        var fps = frameSeconds > 0 ? 1 / frameSeconds : 0;
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame {ms:0.00} ms  {fps:0} fps"));
        var shown = Math.Min(samples.Count, MaxSamples);
        for (var i = 0; i < shown; i++)
        {
            var s = samples[i];
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{s.Name}  {s.Milliseconds:0.000} ms  x{s.Calls}"));
        }
        if (samples.Count > shown)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"... {samples.Count - shown} more"));
    }
}
