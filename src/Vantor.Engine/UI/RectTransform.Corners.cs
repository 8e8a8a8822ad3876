using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>The corners in its own space (z 0): bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return
        [
            new(r.X, r.Y, 0),
            new(r.X, r.Y + r.Height, 0),
            new(r.X + r.Width, r.Y + r.Height, 0),
            new(r.X + r.Width, r.Y, 0),
        ];
    }

    /// <summary>
    /// The corners in world units, bottom-left, top-left, top-right, bottom-right: the local corners through the
    /// object's world matrix, so they follow the canvas's world placement (docs/engine.md).
    /// </summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = GetLocalCorners();
        var m = Transform.WorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
        return corners;
    }

    /// <summary>Fills <paramref name="corners"/> (at least four) like <see cref="GetWorldCorners()"/>; false when it is too short.</summary>
    public bool GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
            return false;
        GetWorldCorners().CopyTo(corners, 0);
        return true;
    }

    /// <summary>
    /// A screen point (pixels, top left) in this rectangle's local space (pivot origin, y up). On a screen-space
    /// canvas the canvas's own mapping answers and the camera is not needed; on a world-space canvas the ray
    /// from <paramref name="camera"/> (else the canvas's <see cref="Canvas.WorldCamera"/>) through the point
    /// meets the rectangle's plane. False when no canvas is above, the camera is missing or the ray runs along
    /// the plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || !TryResolve(out var frame, out _))
            return false;
        if (!frame.IsWorld)
            return frame.TryToLocal(screen, out local);
        var root = FindRootCanvas();
        var cam = camera ?? root?.WorldCamera;
        if (cam is null || cam.IsDestroyed)
            return false;
        return WorldRayToLocal(frame.Matrix, cam.ScreenPointToRay(screen), out local);
    }

    internal static bool WorldRayToLocal(Matrix4x4 localToWorld, Core.Ray ray, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(localToWorld, out var inv))
            return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        float k = -o.Z / d.Z;
        if (k < 0)
            return false;
        var hit = o + d * k;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    Canvas? FindRootCanvas()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { IsRootCanvas: true } c)
                return c;
        return null;
    }
}
