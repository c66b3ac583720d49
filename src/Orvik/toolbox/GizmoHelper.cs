using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Debug lines on the ground plane (y = 0) for the development editor: in the editor the lines drawn during a frame
/// are kept in <see cref="Lines"/> for a debug view to show; a device build keeps nothing. Arrows and circles draw
/// nothing.
/// </summary>
public static class GizmoHelper
{
    /// <summary>Lines beyond this many in one frame are dropped.</summary>
    public const int MaxLinesPerFrame = 4096;

    private static readonly List<(Vector3 From, Vector3 To, Color Color)> s_lines = [];
    private static int s_frame = -1;

    /// <summary>The colour of the lines drawn next.</summary>
    public static Color Color { get; private set; } = Color.White;

    /// <summary>The lines drawn in the current frame (editor only).</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines
    {
        get
        {
            Roll();
            return s_lines;
        }
    }

    public static void DrawLineXZ(float x1, float z1, float x2, float z2, Color color)
    {
        Color = color;
        if (!Application.IsEditor)
        {
            return;
        }
        Roll();
        if (s_lines.Count < MaxLinesPerFrame)
        {
            s_lines.Add((new Vector3(x1, 0, z1), new Vector3(x2, 0, z2), color));
        }
    }

    public static void DrawArrowXZ(float x1, float z1, float x2, float z2, Color color)
    {
    }

    public static void DrawCircleXZ(float x, float z, float radius, Color color)
    {
    }

    private static void Roll()
    {
        int frame = GameEngine.Current is null ? 0 : Time.FrameCount;
        if (frame != s_frame)
        {
            s_frame = frame;
            s_lines.Clear();
        }
    }
}
