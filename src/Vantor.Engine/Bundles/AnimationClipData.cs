/*
 * Stores an animation clip in a bundle and turns the stored form into an engine clip. WriteBody
 * and ReadBody walk the same fields in the same order, so a change to one needs the matching
 * change in the other; the base class handles the name before either runs. AssetObject.Decode
 * fills a new instance through ReadBody, and ToClip then builds the engine clip from the
 * properties.
 */
using System.Numerics;
using Vantor.Engine.Animation;

namespace Vantor.Engine.Bundles;

/// <summary>An animation clip as stored: length, frame rate, wrap mode and its bone curves.</summary>
public sealed class AnimationClipData : AssetObject
{
    public float Length { get; set; }
    public float FrameRate { get; set; } = 30f;
    public WrapMode WrapMode { get; set; } = WrapMode.Once;
    public List<BoneCurve> Curves { get; set; } = [];
    public override int ClassId => ClassIds.kAnimationClip;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteSingle(Length);
        w.WriteSingle(FrameRate);
        w.WriteInt32((int)WrapMode);
        w.WriteInt32(Curves.Count);
        foreach (var c in Curves)
        {
            w.WriteAlignedString(c.Path);
            WriteKeys(w, c.PositionInterpolation, c.Positions);
            w.WriteInt32((int)c.RotationInterpolation);
            w.WriteInt32(c.Rotations.Length);
            foreach (var k in c.Rotations)
            {
                w.WriteSingle(k.Time);
                w.WriteSingle(k.Value.X);
                w.WriteSingle(k.Value.Y);
                w.WriteSingle(k.Value.Z);
                w.WriteSingle(k.Value.W);
            }
            WriteKeys(w, c.ScaleInterpolation, c.Scales);
        }
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Length = r.ReadSingle();
        FrameRate = r.ReadSingle();
        WrapMode = (WrapMode)r.ReadInt32();
        // The smallest curve takes 28 bytes: 4 for the length of an empty path, then a 4-byte mode
        // and a 4-byte count for each of positions, rotations and scales.
        int n = r.ReadCount(28);
        for (int i = 0; i < n; i++)
        {
            var c = new BoneCurve(r.ReadAlignedString());
            (c.PositionInterpolation, c.Positions) = ReadKeys(r);
            c.RotationInterpolation = Interpolation(r.ReadInt32());
            // A rotation key is five singles, 20 bytes: the time, then X, Y, Z, W. The reads below
            // depend on C# evaluating arguments from left to right.
            var rot = new RotationKey[r.ReadCount(20)];
            for (int k = 0; k < rot.Length; k++)
                rot[k] = new RotationKey(r.ReadSingle(), new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            c.Rotations = rot;
            (c.ScaleInterpolation, c.Scales) = ReadKeys(r);
            // Curves are appended, not replaced, so the body must be read into an instance whose
            // list is still empty.
            Curves.Add(c);
        }
    }

    /// <summary>A new engine clip with these curves.</summary>
    public AnimationClip ToClip()
    {
        var clip = new AnimationClip(Name) { FrameRate = FrameRate, WrapMode = WrapMode };
        foreach (var c in Curves)
            clip.AddCurve(c);
        // Assigned after the curves are added, so the stored length has the last word.
        clip.Length = Length;
        return clip;
    }

    static void WriteKeys(BundleWriter w, KeyInterpolation mode, VectorKey[] keys)
    {
        w.WriteInt32((int)mode);
        w.WriteInt32(keys.Length);
        foreach (var k in keys)
        {
            w.WriteSingle(k.Time);
            w.WriteSingle(k.Value.X);
            w.WriteSingle(k.Value.Y);
            w.WriteSingle(k.Value.Z);
        }
    }

    static (KeyInterpolation, VectorKey[]) ReadKeys(BundleReader r)
    {
        var mode = Interpolation(r.ReadInt32());
        // A vector key is four singles, 16 bytes: the time, then X, Y, Z.
        var keys = new VectorKey[r.ReadCount(16)];
        for (int k = 0; k < keys.Length; k++)
            keys[k] = new VectorKey(r.ReadSingle(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        return (mode, keys);
    }

    /// <summary>
    /// Any number other than Step's reads as Linear, so a curve never holds an undefined mode.
    /// </summary>
    static KeyInterpolation Interpolation(int v) => v == (int)KeyInterpolation.Step ? KeyInterpolation.Step : KeyInterpolation.Linear;
}
