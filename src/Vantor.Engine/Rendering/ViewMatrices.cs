using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The engine's view and projection matrices, in System.Numerics row-vector form (p × view × projection gives
/// clip space). Clip depth runs from -1 at the near plane to 1 at the far plane, as GL expects.
/// </summary>
public static class ViewMatrices
{
    /// <summary>Camera space of an eye at <paramref name="eye"/> looking along <paramref name="forward"/>: looking down -Z, y up.</summary>
    public static Matrix4x4 LookAlong(Vector3 eye, Vector3 forward, Vector3 up) => Matrix4x4.CreateLookAt(eye, eye + forward, up);

    /// <summary>Perspective of a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float d = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / d, -1,
            0, 0, 2 * far * near / d, 0);
    }

    /// <summary>Orthographic view <paramref name="halfHeight"/> world units above and below the axis.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float d = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / d, 0,
            0, 0, -(far + near) / d, 1);
    }

    /// <summary>Pixel of a world point under a view-projection matrix; z is passed through.</summary>
    public static Vector3 ToScreen(Vector3 world, Matrix4x4 viewProjection, int width, int height, float depth)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (MathF.Abs(c.W) < 1e-12f)
            return new Vector3(float.NaN, float.NaN, depth);
        float x = c.X / c.W, y = c.Y / c.W;
        return new Vector3((x + 1) * 0.5f * width, (1 - y) * 0.5f * height, depth);
    }

    /// <summary>Ray from the near plane through a pixel.</summary>
    public static Ray ToRay(Vector2 pixel, Matrix4x4 viewProjection, int width, int height)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inv))
            return new Ray(Vector3.Zero, Vector3.UnitZ);
        float x = pixel.X / width * 2 - 1, y = 1 - pixel.Y / height * 2;
        var near = Unproject(new Vector4(x, y, -1, 1), inv);
        var far = Unproject(new Vector4(x, y, 1, 1), inv);
        return new Ray(near, far - near);
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
