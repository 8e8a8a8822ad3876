using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A camera's view and projection as both backends set them up: right-handed, looking along the camera's
/// forward (+Z of its object), so the object's −X axis is screen right. Screen points are pixels from the top
/// left of the target (the screen, or the camera's target texture).
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
    }

    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        if (!(aspect > 0))
            aspect = 1;
        float near = cam.NearClip > 0 ? cam.NearClip : 0.01f;
        float far = cam.FarClip > near ? cam.FarClip : near + 1000f;
        if (cam.Orthographic)
        {
            float h = 2f * MathF.Max(cam.OrthographicSize, 1e-6f);
            return Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(cam.FieldOfView, 0.01f, 179f) * MathF.PI / 180f;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>Pixel position and the distance in front of the camera (negative: behind it).</summary>
    public static Vector3 WorldToScreen(Camera cam, Vector3 world, Vector2 size)
    {
        var view = View(cam);
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1), Projection(cam, size.X / size.Y));
        float w = cam.Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f)
            w = 1e-12f;
        float x = (clip.X / w + 1f) * 0.5f * size.X;
        float y = (1f - clip.Y / w) * 0.5f * size.Y;
        return new Vector3(x, y, -v.Z);
    }

    public static Ray ScreenPointToRay(Camera cam, Vector2 screen, Vector2 size)
    {
        var vp = View(cam) * Projection(cam, size.X / size.Y);
        if (!Matrix4x4.Invert(vp, out var inv))
            return new Ray(cam.Transform.Position, cam.Transform.Forward);
        float nx = screen.X / size.X * 2f - 1f;
        float ny = 1f - screen.Y / size.Y * 2f;
        var near = Unproject(new Vector4(nx, ny, 0, 1), inv);
        var far = Unproject(new Vector4(nx, ny, 1, 1), inv);
        return new Ray(near, far - near);
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
