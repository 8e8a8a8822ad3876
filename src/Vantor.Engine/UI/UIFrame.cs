using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Maps a rectangle transform's local space (origin at its pivot, y up, canvas units) to where it is drawn:
/// screen pixels (origin top left, y down; z unused) for screen-space canvases, world units for world-space
/// ones. Scale, rotation and position of every object on the way are in the matrix.
/// </summary>
internal readonly record struct UIFrame(Matrix4x4 Matrix, bool IsWorld)
{
    /// <summary>The frame of a screen-space root: <paramref name="scale"/> pixels per unit, pivot at <paramref name="pivotPixel"/>.</summary>
    public static UIFrame Screen(float scale, Vector2 pivotPixel) =>
        new(Matrix4x4.CreateScale(scale, -scale, 1) * Matrix4x4.CreateTranslation(pivotPixel.X, pivotPixel.Y, 0), false);

    public Vector3 ToTarget(Vector2 local) => Vector3.Transform(new Vector3(local, 0), Matrix);

    public Vector2 ToScreen(Vector2 local)
    {
        var p = ToTarget(local);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels back to local units; false for a world frame or a collapsed one.</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (IsWorld)
            return false;
        var m = new Matrix3x2(Matrix.M11, Matrix.M12, Matrix.M21, Matrix.M22, Matrix.M41, Matrix.M42);
        if (!Matrix3x2.Invert(m, out var inv))
            return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Pixels (or world units) per local unit along x and y.</summary>
    public Vector2 Scale => new(new Vector2(Matrix.M11, Matrix.M12).Length(), new Vector2(Matrix.M21, Matrix.M22).Length());

    /// <summary>The frame of a child whose pivot sits at <paramref name="pivotPosition"/> in this frame.</summary>
    public UIFrame Child(Vector2 pivotPosition, Transform child)
    {
        var t = child.OwnLocalScale;
        var local = Matrix4x4.CreateScale(t) * Matrix4x4.CreateFromQuaternion(child.OwnLocalRotation)
            * Matrix4x4.CreateTranslation(pivotPosition.X, pivotPosition.Y, IsWorld ? child.OwnLocalPosition.Z : 0);
        return new UIFrame(local * Matrix, IsWorld);
    }

    /// <summary>Screen rectangle holding a local rectangle given by its lower-left corner and size.</summary>
    public RectF ToScreenRect(Vector2 min, Vector2 size)
    {
        var a = ToScreen(min);
        var b = ToScreen(min + size);
        var c = ToScreen(new Vector2(min.X, min.Y + size.Y));
        var d = ToScreen(new Vector2(min.X + size.X, min.Y));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
