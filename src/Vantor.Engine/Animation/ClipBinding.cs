using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Animation;

/// <summary>
/// A clip's curves bound to the transforms at their paths under a root, found once. Paths that name no
/// transform are skipped. With a pose table the binding samples into it instead of writing transforms.
/// </summary>
sealed class ClipBinding
{
    readonly AnimationClip mClip;
    readonly Transform?[] mTargets;
    readonly int[] mChannels;

    public ClipBinding(AnimationClip clip, Transform root, PoseTable? table)
    {
        mClip = clip;
        var curves = clip.Curves;
        mTargets = new Transform?[curves.Count];
        mChannels = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var o = curves[i].Path.Length == 0 ? root.SceneObject : root.SceneObject.FindChild(curves[i].Path);
            mTargets[i] = o?.Transform;
            mChannels[i] = o != null && table != null ? table.Channel(o.Transform) : -1;
        }
    }

    public AnimationClip Clip => mClip;

    /// <summary>Writes the pose at <paramref name="time"/> (already wrapped) to the bound transforms.</summary>
    public void Apply(float time)
    {
        var curves = mClip.Curves;
        for (int i = 0; i < mTargets.Length; i++)
        {
            if (mTargets[i] is not { IsDestroyed: false } t)
                continue;
            var c = curves[i];
            if (c.SamplePosition(time, out var p)) t.LocalPosition = p;
            if (c.SampleRotation(time, out var r)) t.LocalRotation = r;
            if (c.SampleScale(time, out var s)) t.LocalScale = s;
        }
    }

    /// <summary>Samples the pose at <paramref name="time"/> (already wrapped) into <paramref name="pose"/>.</summary>
    public void Sample(float time, Pose pose)
    {
        var curves = mClip.Curves;
        for (int i = 0; i < mChannels.Length; i++)
        {
            int ch = mChannels[i];
            if (ch < 0)
                continue;
            var c = curves[i];
            if (c.SamplePosition(time, out var p)) pose.SetPosition(ch, p);
            if (c.SampleRotation(time, out var r)) pose.SetRotation(ch, r);
            if (c.SampleScale(time, out var s)) pose.SetScale(ch, s);
        }
    }
}

/// <summary>The transforms a component animates, each with an index and its local values when first met (its rest pose).</summary>
sealed class PoseTable
{
    readonly Dictionary<Transform, int> mIndex = new(ReferenceEqualityComparer.Instance);
    readonly List<Transform> mTransforms = [];
    readonly List<(Vector3 p, Quaternion r, Vector3 s)> mRest = [];

    public int Count => mTransforms.Count;

    public int Channel(Transform t)
    {
        if (!mIndex.TryGetValue(t, out int i))
        {
            i = mTransforms.Count;
            mIndex[t] = i;
            mTransforms.Add(t);
            mRest.Add((t.LocalPosition, t.LocalRotation, t.LocalScale));
        }
        return i;
    }

    public Transform this[int channel] => mTransforms[channel];

    public (Vector3 p, Quaternion r, Vector3 s) Rest(int channel) => mRest[channel];
}

/// <summary>Sampled local values per channel of a <see cref="PoseTable"/>, with which parts were set.</summary>
sealed class Pose
{
    const byte kP = 1, kR = 2, kS = 4;
    Vector3[] mP = [];
    Quaternion[] mR = [];
    Vector3[] mS = [];
    byte[] mSet = [];

    public void Reset(int count)
    {
        if (mSet.Length < count)
        {
            mP = new Vector3[count];
            mR = new Quaternion[count];
            mS = new Vector3[count];
            mSet = new byte[count];
        }
        else
            Array.Clear(mSet);
    }

    public void SetPosition(int ch, Vector3 v) { mP[ch] = v; mSet[ch] |= kP; }
    public void SetRotation(int ch, Quaternion v) { mR[ch] = v; mSet[ch] |= kR; }
    public void SetScale(int ch, Vector3 v) { mS[ch] = v; mSet[ch] |= kS; }

    /// <summary>
    /// This pose blended toward <paramref name="to"/> by <paramref name="weight"/>: a part only one of them sets is
    /// blended with the rest pose in place of the other.
    /// </summary>
    public void BlendToward(Pose to, float weight, PoseTable table)
    {
        for (int ch = 0; ch < table.Count; ch++)
        {
            byte a = mSet[ch], b = to.mSet[ch];
            if ((a | b) == 0)
                continue;
            var rest = table.Rest(ch);
            if (((a | b) & kP) != 0)
                SetPosition(ch, Vector3.Lerp((a & kP) != 0 ? mP[ch] : rest.p, (b & kP) != 0 ? to.mP[ch] : rest.p, weight));
            if (((a | b) & kR) != 0)
                SetRotation(ch, Quaternion.Slerp((a & kR) != 0 ? mR[ch] : rest.r, (b & kR) != 0 ? to.mR[ch] : rest.r, weight));
            if (((a | b) & kS) != 0)
                SetScale(ch, Vector3.Lerp((a & kS) != 0 ? mS[ch] : rest.s, (b & kS) != 0 ? to.mS[ch] : rest.s, weight));
        }
    }

    /// <summary>Sets every part not yet set to the rest pose.</summary>
    public void FillRest(PoseTable table)
    {
        for (int ch = 0; ch < table.Count; ch++)
        {
            byte set = mSet[ch];
            if (set == (kP | kR | kS))
                continue;
            var rest = table.Rest(ch);
            if ((set & kP) == 0) SetPosition(ch, rest.p);
            if ((set & kR) == 0) SetRotation(ch, rest.r);
            if ((set & kS) == 0) SetScale(ch, rest.s);
        }
    }

    /// <summary>Writes the set parts to their transforms.</summary>
    public void Write(PoseTable table)
    {
        for (int ch = 0; ch < table.Count; ch++)
        {
            byte set = mSet[ch];
            if (set == 0 || table[ch] is not { IsDestroyed: false } t)
                continue;
            if ((set & kP) != 0) t.LocalPosition = mP[ch];
            if ((set & kR) != 0) t.LocalRotation = mR[ch];
            if ((set & kS) != 0) t.LocalScale = mS[ch];
        }
    }
}
