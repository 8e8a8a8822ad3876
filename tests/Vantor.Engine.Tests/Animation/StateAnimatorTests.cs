/*
 * Tests StateAnimator: entering states, cross-fading, returning to the rest pose, lookup by layer
 * and its place in the host's frame. Make puts two layers on the ClipTests rig, and the tests read
 * the arm's local x to see which pose won. The first four step time with Advance, where Advance(0)
 * applies a pose without moving time; the last lets the host's frames drive the animation.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Animation;

// one test captures the engine log, which the other log-capturing tests swap too
[Collection("Static")]
public class StateAnimatorTests
{
    /// <summary>A clip holding "arm" at x = <paramref name="x"/> for one second.</summary>
    static AnimationClip Hold(string name, float x, float length = 1f)
    {
        // Both keys have the same x, so the arm's x tells the playing state at whatever time: idle
        // 1, run 3, wave 9.
        var c = new AnimationClip(name) { Length = length };
        c.AddCurve(new BoneCurve("arm") { Positions = [new(0, new Vector3(x, 0, 0)), new(length, new Vector3(x, 0, 0))] });
        return c;
    }

    static (StateAnimator a, Transform arm) Make(TestHost t)
    {
        var (root, arm, _) = ClipTests.Rig(t);
        var a = root.AddComponent<StateAnimator>();
        int baseLayer = a.AddLayer("Base");
        a.AddState(baseLayer, "idle", Hold("idle", 1), loop: true);
        a.AddState(baseLayer, "attack", ClipTests.Swing("attack"), loop: false);
        // Speed 2 halves the two-second clip, so this state lasts one second.
        a.AddState(baseLayer, "run", Hold("run", 3, 2), loop: true, speed: 2);
        // The order of the AddLayer calls sets the index: Base is 0 and Upper is 1, the numbers
        // the tests pass.
        int upper = a.AddLayer("Upper");
        a.AddState(upper, "rest", null, loop: true); // poses nothing
        a.AddState(upper, "wave", Hold("wave", 9), loop: true);
        return (a, arm);
    }

    [Fact]
    public void A_layer_enters_its_default_state_and_plays_at_a_normalised_time()
    {
        using var t = new TestHost();
        var (a, arm) = Make(t);
        a.Advance(0.25f);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("idle") && info.IsName("Base.idle") && info.Loop);
        Assert.Equal(StateHash.Of("Base.idle"), info.FullPathHash);
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        Assert.Equal(1f, arm.LocalPosition.X);

        a.Play("attack", -1, 0.5f);
        a.Advance(0);
        Assert.Equal(1f, arm.LocalPosition.X, 4); // halfway through the swing
        // Idle also puts the arm at 1, so the missing loop flag is what shows that the attack is
        // current.
        Assert.False(a.GetCurrentStateInfo(0).Loop);

        a.Play("run");
        // Half a second at speed 2 covers one of the clip's two seconds, so the normalised time is
        // 0.5.
        a.Advance(0.5f);
        info = a.GetCurrentStateInfo(0);
        Assert.Equal((0.5f, 1f), (info.NormalizedTime, info.Length)); // speed 2 over a two-second clip
        Assert.Equal("run", a.GetCurrentClips(0).Single().Clip.Name);
        // carrying a state to its end: advance by length x (1 - normalised time)
        a.Advance(info.Length * (1 - info.NormalizedTime));
        Assert.Equal(1f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_then_the_next_state_becomes_current()
    {
        using var t = new TestHost();
        var (a, arm) = Make(t);
        a.Advance(0.5f);

        a.CrossFade("run", 0.5f); // half of idle's one-second length
        Assert.True(a.GetNextStateInfo(0).IsName("run"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        a.Advance(0.25f);
        Assert.Equal(2f, arm.LocalPosition.X, 4); // halfway between idle (1) and run (3)
        // This is the share left to the state being faded out, 1 - 0.25 / 0.5.
        Assert.Equal(0.5f, a.GetCurrentClips(0).Single().Weight, 4);

        // The two advances add up to the 0.5 s fade and complete it; with no next state, its info
        // has a hash of 0.
        a.Advance(0.25f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("run"));
        Assert.Equal(0, a.GetNextStateInfo(0).FullPathHash);
        Assert.Equal(3f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Leaving_a_state_puts_what_only_it_animated_back_to_the_rest_pose()
    {
        using var t = new TestHost();
        var (a, arm) = Make(t);
        var hand = arm.SceneObject.FindChild("hand")!.Transform;
        a.Play("attack", 0, 1f);
        a.Advance(0);
        // At the end of the swing the arm is turned 90 degrees, where the quaternion's Y is sin
        // 45°, about 0.71; the ternary reduces that to 1 so one tuple checks both.
        Assert.Equal((1f, 1f), (hand.LocalPosition.Y, arm.LocalRotation.Y > 0.5f ? 1f : 0f));

        a.Play("idle");
        // Idle has no curve for the hand and no rotation keys for the arm, so those values can
        // only come from the rest pose.
        a.Advance(0);

        Assert.Equal(0f, hand.LocalPosition.Y); // only the attack moved the hand
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(1f, arm.LocalPosition.X); // idle's own pose
    }

    [Fact]
    public void States_are_found_per_layer_and_unknown_ones_change_nothing()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var (a, arm) = Make(t);
        Assert.True(a.HasState(0, StateHash.Of("idle")));
        Assert.True(a.HasState(0, StateHash.Of("Base.attack")));
        Assert.False(a.HasState(0, StateHash.Of("wave")));
        Assert.True(a.HasState(1, StateHash.Of("wave")));
        Assert.False(a.HasState(5, StateHash.Of("wave")));
        // A layer out of range is answered with false or a default info instead of an exception.
        Assert.Equal(default, a.GetCurrentStateInfo(7));

        a.Play("wave"); // layer -1: the layer that has it
        a.Advance(0);
        Assert.True(a.GetCurrentStateInfo(1).IsName("wave"));
        Assert.Equal(9f, arm.LocalPosition.X); // the upper layer overrides the base

        a.Play("nothing");
        // Idle exists only on layer 0, and naming a layer does not widen into a search, so this is
        // the second miss logged and wave stays current.
        a.CrossFade("idle", 0.5f, 1);
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("not found", StringComparison.Ordinal)));
        Assert.True(a.GetCurrentStateInfo(1).IsName("wave"));
    }

    [Fact]
    public void The_host_advances_animation_after_the_per_frame_hooks_and_before_the_late_ones()
    {
        using var t = new TestHost(step: 0.25);
        var (a, arm) = Make(t);
        a.Play("attack");
        var probe = a.SceneObject.AddComponent<PoseProbe>();
        probe.Arm = arm;

        t.Host.RunFrames(2);

        // With 0.25 s frames the swing moves the arm 0.5 a frame. The early hook sees the pose
        // from before this frame's step, the late hook the new one.
        Assert.Equal([0f, 0.5f], probe.Early);
        Assert.Equal([0.5f, 1f], probe.Late);
        // A disabled animator neither advances nor resets the pose: x stays at 1 where a third
        // step would give 1.5.
        a.Enabled = false;
        t.Host.RunFrame();
        Assert.Equal(1f, probe.Late[^1]);
    }

    /// <summary>
    /// Records the arm's x in the hooks on both sides of the animation step. Arm must be set before
    /// the first frame, since both hooks dereference it.
    /// </summary>
    sealed class PoseProbe : Behaviour
    {
        public Transform? Arm;
        public readonly List<float> Early = [], Late = [];
        protected override void OnFrame() => Early.Add(Arm!.LocalPosition.X);
        protected override void OnLateFrame() => Late.Add(Arm!.LocalPosition.X);
    }
}
