using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Animation;

/// <summary>
/// An animation of transforms under a root: a length, a frame rate, a wrap mode (loop, once or clamp forever) and
/// one <see cref="BoneCurve"/> per animated path. Sampling binds the paths under the root each time; the
/// animation components bind once per clip and keep the binding.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<BoneCurve> mCurves = [];

    public AnimationClip(string name = "Clip") : base(name) { }

    /// <summary>Seconds; defaults to the last key's time when the curves are added.</summary>
    public float Length { get; set; }

    public float FrameRate { get; set; } = 30f;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public bool IsLooping => WrapMode == WrapMode.Loop;

    public IReadOnlyList<BoneCurve> Curves => mCurves;

    /// <summary>Adds a curve; the clip's length grows to the curve's last key.</summary>
    public void AddCurve(BoneCurve curve)
    {
        mCurves.Add(curve);
        Length = Math.Max(Length, curve.EndTime);
    }

    /// <summary>Puts the transforms under <paramref name="root"/> in the clip's pose at <paramref name="time"/> seconds (wrapped by the clip's mode).</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        if (root.IsDestroyed)
            return;
        var binding = new ClipBinding(this, root.Transform, null);
        binding.Apply(WrapTime(time));
    }

    /// <summary>The time to sample at: wrapped into the clip for a looping clip, clamped to it otherwise.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0)
            return 0;
        if (IsLooping)
        {
            float t = time % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(time, 0, Length);
    }

    public void Destroy() => MarkDestroyed();
}
