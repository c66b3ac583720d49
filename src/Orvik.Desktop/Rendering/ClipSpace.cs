using System.Numerics;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// Projections into OpenGL clip space for the engine's conventions. The engine is left-handed with cameras looking
/// along their +Z; OpenGL's clip space has x right, y up and depth from -w (near) to +w (far). View space x and y
/// already point the right way, so only depth needs its own mapping: no mirror is applied anywhere.
/// All matrices use the row-vector convention of System.Numerics (clip = v * M).
/// </summary>
internal static class ClipSpace
{
    /// <summary>Pixels with the origin bottom-left and y up, to clip space.</summary>
    public static Matrix4x4 Screen(float width, float height) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, 1, 0,
        -1, -1, 0, 1);

    /// <summary>An orthographic camera that sees <paramref name="halfHeight"/> world units above and below its centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var depth = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    /// <summary>A perspective camera with a vertical field of view in degrees; w is the distance along +Z.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var depth = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    /// <summary>World to view space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
}
