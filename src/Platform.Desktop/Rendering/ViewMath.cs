using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>Camera matrices for OpenGL from our left-handed, y-up, z-forward world.</summary>
internal static class ViewMath
{
    /// <summary>Turns the camera's z-forward frame into OpenGL's eye space, which looks down -z.</summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to clip space (row-vector convention), for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float far)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var view);
        return view * MirrorZ * Perspective(fovYDegrees, aspect, near, far);
    }

    /// <summary>OpenGL's perspective projection (clip depth -1..1) written for row vectors.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 180f);
        float f = 1f / MathF.Tan(fov * 0.5f);
        near = Math.Max(1e-4f, near);
        far = Math.Max(near * 1.001f, far);
        var m = new Matrix4x4
        {
            M11 = f / Math.Max(1e-6f, aspect),
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }
}
