using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// View and projection matrices in the game's left-handed axes (x right, y up, z forward), row-vector convention.
/// The projections produce OpenGL clip space (depth −1 at the near plane, +1 at the far plane), so the same matrices
/// feed the GPU and the CPU-side maths; no mirroring is needed because the view keeps x to the right and y up.
/// </summary>
public static class RenderMath
{
    /// <summary>World-to-view: view x = camera right, y = camera up, z = distance along the camera's forward axis.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Orthographic box: half-height <paramref name="size"/>, depth from near to far along +z.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>Raylib's matrix layout for a System.Numerics matrix.</summary>
    public static Matrix4x4 ToColumnMajor(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
