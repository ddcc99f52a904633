using System;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// View and projection matrices in System.Numerics' row-vector convention (clip = v · M). Camera space is the
/// engine's left-handed frame (+X right, +Y up, +Z forward); clip space is OpenGL's (depth −1 at the near
/// plane, +1 at the far plane), so a point's clip w is its distance along the view direction.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * (MathF.PI / 180f);
        var f = 1f / MathF.Tan(fov * 0.5f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        var depth = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, 1f,
            0f, 0f, -2f * far * near / depth, 0f);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        aspect = aspect > 1e-6f ? aspect : 1f;
        var halfWidth = halfHeight * aspect;
        var depth = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, -(far + near) / depth, 1f);
    }

    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }
}
