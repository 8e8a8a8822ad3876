using System.Numerics;

namespace Vantor.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent and in the world. Right-handed, y up;
/// <see cref="Forward"/> is the local +Z axis and a camera looks along it.
/// </summary>
public sealed class Transform : Component
{
    Vector3 mLocalPosition;
    Quaternion mLocalRotation = Quaternion.Identity;
    Vector3 mLocalScale = Vector3.One;

    /// <summary>The interface rectangle of this object, which places its x and y (and all of a root canvas).</summary>
    internal UI.RectTransform? mRect;

    /// <summary>
    /// On an interface object the x and y follow the rectangle: they are its pivot's place in the parent
    /// rectangle (anchors, pivot and anchored position), and writing them moves the anchored position. A root
    /// canvas is placed by the canvas itself (see docs/engine.md).
    /// </summary>
    public Vector3 LocalPosition
    {
        get => mRect != null ? mRect.LocalPositionOf(mLocalPosition) : mLocalPosition;
        set
        {
            mLocalPosition = value;
            Touch();
            mRect?.OnLocalPositionSet(value);
        }
    }

    public Quaternion LocalRotation
    {
        get => mRect != null && mRect.TryDrivenPlacement(out _, out var r, out _) ? r : mLocalRotation;
        set
        {
            mLocalRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => mRect != null && mRect.TryDrivenPlacement(out _, out _, out var s) ? s : mLocalScale;
        set
        {
            mLocalScale = value;
            Touch();
        }
    }

    /// <summary>The stored scale, never the one a root canvas drives.</summary>
    internal Vector3 OwnLocalScale => mLocalScale;

    internal Quaternion OwnLocalRotation => mLocalRotation;

    internal Vector3 OwnLocalPosition => mLocalPosition;

    /// <summary>Sets the stored local values as they are, past any rectangle (copies take them raw).</summary>
    internal void SetOwnLocal(Transform from)
    {
        mLocalPosition = from.mLocalPosition;
        mLocalRotation = from.mLocalRotation;
        mLocalScale = from.mLocalScale;
        Touch();
    }

    /// <summary>The world's placement count at this transform's last change of placement or parent (see <see cref="World.mPlacementStamp"/>).</summary>
    internal int mStamp;

    internal void Touch()
    {
        if (Owner is { } o)
            mStamp = ++o.World.mPlacementStamp;
    }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Scale, then rotation, then translation, relative to the parent (row-vector convention).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(LocalPosition, p.WorldMatrix) : LocalPosition;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Concatenate(LocalRotation, p.Rotation) : LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation)) : value;
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skewing rotations).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local rotation from Euler angles in degrees: z first, then x, then y.</summary>
    public void SetLocalEuler(Vector3 degrees) => LocalRotation = Rotations.FromEuler(degrees);

    /// <summary>Turns the object so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var f = target - Position;
        if (f.LengthSquared() < 1e-12f)
            return;
        Rotation = Rotations.LookRotation(f, up ?? Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves by <paramref name="delta"/> given in world axes or along the object's own axes.</summary>
    public void Translate(Vector3 delta, Space relativeTo) =>
        Position += relativeTo == Space.Self ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>
    /// Turns the object by <paramref name="degrees"/> about the world axis <paramref name="axis"/> through
    /// <paramref name="point"/>: its position swings round the point and its rotation turns with it.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f || !float.IsFinite(degrees))
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(Quaternion.Concatenate(Rotation, q));
    }
}

/// <summary>The axes a move is given in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>Rotation helpers in the engine's convention.</summary>
public static class Rotations
{
    const float kDegToRad = MathF.PI / 180f;

    /// <summary>Quaternion of Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * kDegToRad, degrees.X * kDegToRad, degrees.Z * kDegToRad);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), of a rotation in the convention of <see cref="FromEuler"/>
    /// (z, then x, then y). At a pitch of ±90° the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Degrees360(pitch), Degrees360(yaw), Degrees360(roll));
    }

    static float Degrees360(float radians)
    {
        float d = radians / kDegToRad % 360f;
        if (d < 0f)
            d += 360f;
        // a value a rounding step below 360 reads as 0
        return d >= 360f - 1e-4f ? 0f : d;
    }

    /// <summary>Whether two floats are equal within a few units of their magnitude's last place (near zero, within 1e-44).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// The shortest rotation that turns the direction <paramref name="from"/> onto <paramref name="to"/>; identity
    /// when either has no length. Opposite directions turn half round an axis square to them.
    /// </summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (d > 1f - 1e-7f)
            return Quaternion.Identity;
        if (d < -1f + 1e-7f)
        {
            var axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (right-handed); identity about no axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis.LengthSquared() < 1e-12f || !float.IsFinite(degrees)
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * kDegToRad);

    /// <summary>Rotation whose +Z axis is <paramref name="forward"/> and whose +Y leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(Math.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
