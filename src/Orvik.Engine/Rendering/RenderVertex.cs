using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvik.Engine;

/// <summary>One corner of a quad: position (world space for camera views, pixels for the overlay), texture coordinate, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct RenderVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;

    public RenderVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
