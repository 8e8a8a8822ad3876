using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

// Facing, headings and directions worked out from the actor's own transform.
public partial class UActor
{
    const float kDegToRad = 0.017453292f;
    const float kRadToDeg = 57.29578f;

    public void SetLocalEuler(Vector3 euler) => LocalRotation = Rotations.FromEuler(euler);

    /// <summary>Euler angles of the actor's rotation in degrees, each in 0..360.</summary>
    public Vector3 GetLocalEuler() => Rotations.ToEuler(mLocalRotation);

    /// <summary>Turns to face a point; one within 0.05 or straight above or below changes nothing.</summary>
    public void RotateTo(Vector3 pos)
    {
        var d = pos - mLocalTrans;
        // the distance in double against the double 0.05: 0.05f itself lies a little beyond it
        if (Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z) <= 0.05 || (Rotations.Approximately(d.X, 0f) && Rotations.Approximately(d.Z, 0f)))
            return;
        d = Vector3.Normalize(d);
        mLocalRotation = Rotations.LookRotation(d, Vector3.UnitY);
        if (mEntity?.LocalTransform is { } t)
            mEntity.LocalRotation = Rotations.LookRotation(d, t.Up);
    }

    /// <summary>The point <paramref name="dist"/> away along the actor's heading turned by <paramref name="angleY"/> degrees.</summary>
    public Vector3 GetTargetPos(float dist, float angleY)
    {
        float yaw = GetLocalEuler().Y;
        return mLocalTrans + UMathFunc.AngleToVector3((yaw + angleY) * kDegToRad) * dist;
    }

    /// <summary>The unit move direction of a stick or key input, in world axes or relative to the camera.</summary>
    public Vector3 CalcMoveDir(float x, float y, float z, bool calcY)
    {
        var input = new Vector3(x, 0f, z);
        if (USystemConfig.Instance.isAutoCamera)
            return SafeNormalize(input);
        var v = UCamera.Instance is { } cam && cam.IsAlive() ? Vector3.Transform(input, cam.Transform.Rotation) : input;
        v.Y = calcY ? y : 0f;
        return SafeNormalize(v);
    }

    /// <summary>The Euler rotation that faces the horizontal direction (x, z): a turn about the model's up axis.</summary>
    public Vector3 CalcFaceDir(float x, float z)
    {
        float a = MathF.Atan2(x, z) * kRadToDeg;
        var up = mEntity?.LocalTransform is { } t ? t.Up : Vector3.UnitY;
        return up * a;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>A bone's world position, or the actor's position for an empty name or no model.</summary>
    public virtual Vector3 GetPos(string name)
    {
        if (string.IsNullOrEmpty(name) || mEntity == null)
            return mLocalTrans;
        if (mEntity.GetBone(name) is { } bone && bone.IsAlive())
            return bone.Transform.Position;
        if (!USystemConfig.Platform.IsMobile)
            ULogger.Warn("{0}", "骨骼点: " + name + "不存在于" + mEntity.Name + "上");
        return Vector3.Zero;
    }
}
