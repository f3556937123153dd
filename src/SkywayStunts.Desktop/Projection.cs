/*
 * Builds clip-space matrices for row vectors multiplied from the left, so any translation sits in
 * the last row.
 */
using System.Numerics;

namespace SkywayStunts.Desktop;

/// <summary>OpenGL's projection matrices (clip depth -1..1) in System.Numerics' row-vector layout.</summary>
internal static class Projection
{
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Degrees times π / 360 is half the angle in radians: 90 gives tan 45° = 1, so f = 1.
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, 0,
        0, 2 / (t - b), 0, 0,
        0, 0, -2 / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);
}
