using System.Numerics;
using Vantor.Cutscene;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Data;

public partial class MoveClipData
{
    SControlPoints mControls;

    /// <summary>The pose at <paramref name="currtTime"/> frames of the time line: position first, then the rotation.</summary>
    public PosRot ReturnPosRot(float currtTime, Transform? transform) =>
        new() { position = GetPos(currtTime), rotation = GetRot(currtTime, transform) };

    /// <summary>The point of the path at <paramref name="_currtTime"/> frames of the time line; keys count from the clip's start.</summary>
    public Vector3 GetPos(float _currtTime)
    {
        var p = path;
        if (p == null || p.Length == 0)
            return Vector3.Zero;
        var f = frames ?? [];
        int n = Math.Min(f.Length, p.Length);
        if (n < 2)
            return p[0];
        float t = _currtTime - StartTime;
        if (MoveMode != 0)
        {
            if (t < f[0])
                return p[0];
            if (t >= f[n - 1])
                return p[^1];
            for (int e = 0; e < n - 1; e++)
                if (f[e] <= t && t < f[e + 1])
                    return Vector3.Lerp(p[e], p[e + 1], (t - f[e]) / (f[e + 1] - f[e]));
            return p[^1];
        }
        float u = t >= f[n - 1] ? 1f : 0f;
        for (int e = 0; e < n - 1; e++)
        {
            if (f[e] <= t && t <= f[e + 1])
            {
                float span = f[e + 1] - f[e];
                u = (e + (span > 0 ? (t - f[e]) / span : 0f)) / (n - 1);
                break;
            }
        }
        return Interp(mControls.Of(p), u);
    }

    /// <summary>The rotation at <paramref name="currtTime"/> frames; a plain move clip keeps the identity.</summary>
    public virtual Quaternion GetRot(float currtTime, Transform? transform) => Quaternion.Identity;

    /// <summary>The key of a time-line frame: the first e with f[e] &lt;= T &lt; f[e+1], else the last key from its frame on, else 0.</summary>
    protected int KeyAt(float T)
    {
        var f = frames ?? [];
        int n = f.Length;
        for (int e = 0; e < n - 1; e++)
            if (f[e] <= T && T < f[e + 1])
                return e;
        return n > 0 && T >= f[n - 1] ? n - 1 : 0;
    }

    /// <summary>
    /// The control points of a curve through <paramref name="path"/>: the path with one point added at each end,
    /// mirrored from its neighbour, or taken from the other end when the path is closed.
    /// </summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        int n = path.Length;
        if (n == 0)
            return [];
        var q = new Vector3[n + 2];
        Array.Copy(path, 0, q, 1, n);
        if (n == 1)
        {
            q[0] = q[2] = path[0];
            return q;
        }
        q[0] = q[1] + (q[1] - q[2]);
        q[n + 1] = q[n] + (q[n] - q[n - 1]);
        if (q[1] == q[n])
        {
            q[0] = q[n - 1];
            q[n + 1] = q[2];
        }
        return q;
    }

    /// <summary>The Catmull-Rom point at <paramref name="t"/> (0 the first path point, 1 the last) of control points <paramref name="pts"/>.</summary>
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        int sections = pts.Length - 3;
        if (sections < 1)
            return pts.Length > 1 ? pts[1] : pts.Length == 1 ? pts[0] : Vector3.Zero;
        int c = Math.Clamp((int)MathF.Floor(t * sections), 0, sections - 1);
        float v = t * sections - c;
        var a = pts[c];
        var b = pts[c + 1];
        var cc = pts[c + 2];
        var d = pts[c + 3];
        return 0.5f * ((-a + 3f * b - 3f * cc + d) * (v * v * v) + (2f * a - 5f * b + 4f * cc - d) * (v * v) + (-a + cc) * v + 2f * b);
    }
}

/// <summary>The control points of one path, made when the path is first met rather than at every frame it is played.</summary>
internal struct SControlPoints
{
    Vector3[]? mPath;
    Vector3[]? mPoints;

    public Vector3[] Of(Vector3[] path)
    {
        if (!ReferenceEquals(mPath, path) || mPoints == null)
        {
            mPoints = MoveClipData.PathControlPointGenerator(path);
            mPath = path;
        }
        return mPoints;
    }
}

public partial class WithOutTarget
{
    /// <summary>The keyed rotation at the time line's frame <paramref name="currtTime"/>, turned smoothly between keys.</summary>
    public override Quaternion GetRot(float currtTime, Transform? transform)
    {
        var r = rotes;
        if (r == null || r.Length == 0)
            return Quaternion.Identity;
        if (r.Length < 2)
            return Rotations.FromEuler(r[0]);
        var f = frames ?? [];
        int e = Math.Min(KeyAt(currtTime), r.Length - 1);
        if (e >= f.Length - 1 || e + 1 >= r.Length || currtTime < f[0])
            return Rotations.FromEuler(r[e]);
        float span = f[e + 1] - f[e];
        return Quaternion.Slerp(Rotations.FromEuler(r[e]), Rotations.FromEuler(r[e + 1]), span > 0 ? (currtTime - f[e]) / span : 0f);
    }
}

public partial class WithTarget
{
    /// <summary>The scene object of the run's actor named by <see cref="TargetGuid"/>; the run's host when it has none.</summary>
    public SceneObject? Target
    {
        get
        {
            var run = CutSceneLogic.Instance;
            if (!run.IsAlive())
                return null;
            return TargetGuid != null && run!.ObjectDic.TryGetValue(TargetGuid, out var a) && a.IsAlive() ? a.SceneObject : run!.SceneObject;
        }
    }

    /// <summary>Looks from where the object stands before this frame's move at the target plus the key's offset.</summary>
    public override Quaternion GetRot(float currtTime, Transform? transform)
    {
        if (transform == null)
            return Quaternion.Identity;
        int e = KeyAt(currtTime);
        var offset = IsUse != null && e < IsUse.Length && IsUse[e] && PianYi != null && e < PianYi.Length ? PianYi[e] : pianYi;
        var target = Target;
        if (target == null)
            return transform.Rotation;
        var look = target.Transform.Position + offset - transform.Position;
        return look.LengthSquared() < 1e-12f ? transform.Rotation : Rotations.LookRotation(look, Vector3.UnitY);
    }
}
