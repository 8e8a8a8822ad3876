using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Flies its object (the main camera, for the curve player) along timed path segments in the fixed step: one
/// clock for all segments, at most one segment change per step, the last pose kept after the last segment.
/// </summary>
public class CameraMove : Behaviour
{
    public ObjectMoveData[]? cameraData;
    public int index;
    public float currtTime;

    protected override void OnBegin()
    {
        if (cameraData is not { Length: > 0 } data)
            return;
        if (data[0].nodes is { Length: > 0 } nodes)
            Transform.Position = nodes[0];
        if (data[0].rotes is { Length: > 0 } rotes)
            Transform.Rotation = rotes[0];
    }

    protected override void OnFixedStep()
    {
        currtTime += PhysicsScene.kFixedStep;
        if (cameraData == null || index >= cameraData.Length)
            return;
        var s = cameraData[index];
        if (s.Covers(currtTime))
            Place(Transform, s, currtTime - s.StartSeconds, s.ContinueTime / 30f, Target(s));
        if (currtTime >= s.EndSeconds)
            index++;
    }

    static SceneObject? Target(ObjectMoveData s)
    {
        var actors = CutsceneManager._Instance?.CutsceneActor;
        return s.TargetIndex >= 0 && actors != null && s.TargetIndex < actors.Count ? actors[s.TargetIndex] : null;
    }

    /// <summary>Places <paramref name="t"/> on segment <paramref name="s"/> at <paramref name="local"/> of <paramref name="total"/> seconds.</summary>
    public static void Place(Transform t, ObjectMoveData s, float local, float total, SceneObject? target)
    {
        var nodes = s.nodes ?? [];
        if (nodes.Length > 0)
            t.Position = s.MoveMode != 0 ? MoveLinePath(nodes, local, total) : Interp(s.mControls.Of(nodes), total > 0 ? local / total : 1f);
        if (s.RoateMode != 0)
            t.Rotation = RotWithOutTarget(nodes, s.rotes ?? [], local, total);
        else if (s.TargetIndex == -1)
            t.LookAt(s.TragetPos, Vector3.UnitY);
        else if (target.IsAlive())
            t.LookAt(target!.Transform.Position, Vector3.UnitY);
    }

    // the stretch of a straight path that time t falls in, at the constant speed that covers it in total seconds
    static int Stretch(Vector3[] path, float t, float total, out float start, out float length, out float speed)
    {
        int n = path.Length;
        float sum = 0;
        for (int k = 0; k < n - 1; k++)
            sum += Vector3.Distance(path[k], path[k + 1]);
        speed = total > 0 ? sum / total : 0;
        start = 0;
        length = 0;
        if (n < 2 || speed <= 0)
            return -1;
        t = Math.Clamp(t, 0, total);
        int found = 0;
        float a = 0, foundStart = 0;
        for (int k = 0; k < n - 1; k++)
        {
            float d = Vector3.Distance(path[k], path[k + 1]) / speed;
            if (t >= total ? k == n - 2 : a <= t && t < a + d)
            {
                found = k;
                foundStart = a;
            }
            a += d;
        }
        start = foundStart;
        length = Vector3.Distance(path[found], path[found + 1]) / speed;
        return found;
    }

    /// <summary>The point at <paramref name="currtTime"/> of <paramref name="totalTime"/> seconds along the straight segments, at constant speed.</summary>
    public static Vector3 MoveLinePath(Vector3[] path, float currtTime, float totalTime)
    {
        if (path.Length == 0)
            return Vector3.Zero;
        int j = Stretch(path, currtTime, totalTime, out float start, out float length, out float speed);
        if (j < 0)
            return path[0];
        if (length <= 0)
            return path[j + 1];
        float t = Math.Clamp(currtTime, 0, totalTime);
        return path[j] + Vector3.Normalize(path[j + 1] - path[j]) * MathF.Min((t - start) * speed, length * speed);
    }

    /// <summary>The rotation along the path at <paramref name="currtTime"/>, turning between the rotations of a stretch's ends.</summary>
    public static Quaternion RotWithOutTarget(Vector3[] path, Quaternion[] rota, float currtTime, float totalTime)
    {
        if (rota.Length == 0)
            return Quaternion.Identity;
        int j = Stretch(path, currtTime, totalTime, out float start, out float length, out _);
        if (j < 0 || rota.Length < 2)
            return rota[0];
        j = Math.Min(j, rota.Length - 2);
        float f = length > 0 ? Math.Clamp((Math.Clamp(currtTime, 0, totalTime) - start) / length, 0, 1) : 1;
        return Quaternion.Slerp(rota[j], rota[j + 1], f);
    }

    public static Vector3[] PathControlPointGenerator(Vector3[] path) => MoveClipData.PathControlPointGenerator(path);

    public static Vector3 Interp(Vector3[] pts, float t) => MoveClipData.Interp(pts, t);
}
