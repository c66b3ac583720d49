using System.Numerics;

namespace Orvik.Desktop.Rendering;

/// <summary>One corner of a quad as the GPU gets it: world or screen position, texture coordinate, RGBA bytes.</summary>
internal struct DrawVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public byte R, G, B, A;

    public DrawVertex(Vector3 position, Vector2 uv, byte r, byte g, byte b, byte a)
    {
        Position = position;
        Uv = uv;
        R = r;
        G = g;
        B = b;
        A = a;
    }
}
