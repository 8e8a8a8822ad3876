/*
 * Tests the sampling of AnimationClip, the wrapping of its time and the hashing of state names.
 * Swing and Rig are also the fixtures of the clip and state animator tests. The curve paths in
 * Swing match the object names Rig makes, so a change to either reaches those tests too.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>Moves "arm" along x from 0 to 2 over one second, turns it a quarter about y, and steps "hand" up at 0.5 s.</summary>
    internal static AnimationClip Swing(string name = "swing", WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.AddCurve(new BoneCurve("arm")
        {
            Positions = [new(1, new Vector3(2, 0, 0)), new(0, Vector3.Zero)], // out of order on purpose
            Rotations = [new(0, Quaternion.Identity), new(1, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))],
        });
        clip.AddCurve(new BoneCurve("arm/hand")
        {
            Positions = [new(0, Vector3.Zero), new(0.5f, Vector3.UnitY)],
            PositionInterpolation = KeyInterpolation.Step,
        });
        // No object in the rig has this path, so each sample also shows that a curve without a
        // target is passed over without an error.
        clip.AddCurve(new BoneCurve("missing/bone") { Scales = [new(0, Vector3.One)] });
        return clip;
    }

    internal static (SceneObject root, Transform arm, Transform hand) Rig(TestHost t)
    {
        var root = t.Make("root");
        var arm = t.Make("arm");
        arm.SetParent(root, keepWorld: false);
        var hand = t.Make("hand");
        hand.SetParent(arm, keepWorld: false);
        return (root, arm.Transform, hand.Transform);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 22.5f, 0f)]
    [InlineData(0.5f, 1f, 45f, 1f)]
    [InlineData(0.75f, 1.5f, 67.5f, 1f)]
    [InlineData(1f, 2f, 90f, 1f)]
    [InlineData(3f, 2f, 90f, 1f)]
    public void Clips_sample_at_and_between_keys_linear_slerped_and_stepped(float time, float x, float degrees, float handY)
    {
        using var t = new TestHost();
        var (root, arm, hand) = Rig(t);
        var clip = Swing();
        Assert.Equal(1f, clip.Length);

        // At 0.25 s the arm is at 2 x 0.25 = 0.5 and turned 90 x 0.25 = 22.5 degrees, while the
        // hand stays at 0 until its key at 0.5 s. Times of -1 and 3 give the first and last keys.
        clip.SampleAnimation(root, time);

        Assert.Equal(x, arm.LocalPosition.X, 4);
        // W is the cosine of half the angle, hence the doubling; the clamp keeps a W rounded just
        // past 1 from turning Acos into NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(arm.LocalRotation.W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(degrees, angle, 2);
        Assert.Equal(handY, hand.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time()
    {
        var clip = Swing(wrap: WrapMode.Loop);
        // 2.25 drops two whole seconds; -0.25 counts back from the end, 1 - 0.25 = 0.75. A clip
        // set to Once stops at its length instead.
        Assert.Equal(0.25f, clip.WrapTime(2.25f), 4);
        Assert.Equal(0.75f, clip.WrapTime(-0.25f), 4);
        Assert.Equal(1f, Swing().WrapTime(2.25f));
    }

    [Fact]
    public void State_hashes_are_fnv1a_of_the_utf8_text()
    {
        // The hash is a signed int, so a constant above int.MaxValue needs the unchecked cast to
        // compile.
        Assert.Equal(unchecked((int)0xBF9CF968), StateHash.Of("foobar"));
        Assert.Equal(-1023291501, StateHash.Of("idle")); // the value docs/engine.md gives
        Assert.Equal(unchecked((int)0xE40C292C), StateHash.Of("a"));
        Assert.Equal(0, StateHash.Of(""));
        Assert.NotEqual(StateHash.Of("Base.idle"), StateHash.Of("idle"));
    }
}
