/*
 * Covers what a wrapper does with the scene object it is bound to: reading and caching its name,
 * id and pose, writing layers down the tree, driving either kind of animator, hanging children on
 * bones and timing fades. Each test gets its own ModelFixture and adds animators only where it
 * needs them. Init can be called again on a bound wrapper, and several tests use that to drop the
 * object or to read it afresh. The layer table is static, hence the "Static" collection and the
 * reset in Dispose.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Tests.scene;

/// <summary>The wrapper's binding, layer, animation, children and fade (the 3D kind stands for the abstract base).</summary>
[Collection("Static")]
public sealed class UObjectBaseTests : IDisposable
{
    readonly ModelFixture mF = new();
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mF.Dispose();
        Layers.Reset();
    }

    [Fact]
    public void Binding_strips_every_clone_marker_reads_the_object_and_keeps_it_across_loads()
    {
        mF.Root.Layer = 4;
        mF.Root.Transform.LocalPosition = new Vector3(1, 2, 3);
        // With true the object is marked to survive loads, and Destroy on the wrapper later takes
        // the scene object with it.
        var w = new UObject(mF.Root, true);

        Assert.Equal("Model", w.Name);
        Assert.Equal((mF.Root.InstanceId, 4), (w.InstanceID, w.Layer));
        Assert.Same(mF.Root, w.GameEntity);
        Assert.Equal(new Vector3(1, 2, 3), w.LocalTrans);
        Assert.True(mF.Root.KeepsAlive);
        mF.Root.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), w.LocalTrans); // the cache, not the object
        w.LocalTrans = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(0, 5, 0), mF.Root.Transform.LocalPosition);

        w.Destroy();
        Assert.True(mF.Root.IsDestroyed);
        Assert.Null(w.GameEntity);
        Assert.Equal("unknown", w.Name);
    }

    /// <summary>
    /// The cases are named by strings because member data is static, while the destroyed object has
    /// to come from the fixture of the running test.
    /// </summary>
    public static TheoryData<string> NotObjects => new() { "null", "text", "destroyed" };

    [Theory]
    [MemberData(nameof(NotObjects))]
    public void Anything_but_a_live_scene_object_is_refused_and_leaves_the_wrapper_empty(string kind)
    {
        var before = new UObject(mF.Root, false);
        var dead = mF.Host.Make("dead");
        dead.DestroyNow();
        object? obj = kind switch { "null" => null, "text" => "Model", _ => dead };

        // The wrapper is already bound, so a refused object must also clear the old binding. Only
        // the instance id stays at its former value; a wrapper that was never bound has -1.
        before.Init(obj);

        Assert.Contains(mLog.Lines, l => l.Msg == "[Error]:obj is not a game object.");
        Assert.Equal(("unknown", false), (before.Name, before.IsActive()));
        Assert.Null(before.GameEntity);
        Assert.Null(before.GetBone("A"));
        Assert.Null(before.GetComponent(typeof(Engine.Rendering.MeshRenderer)));
        Assert.False(mF.Root.IsDestroyed); // dropped, not destroyed
        Assert.Equal(mF.Root.InstanceId, before.InstanceID);
        var empty = new UObject();
        Assert.Equal((-1, "unknown"), (empty.InstanceID, empty.Name));
        // With nothing bound, playing does nothing and the animation counts as finished, so code
        // that waits for the end is not held up.
        empty.PlayAni("idle", 0, false, 0);
        Assert.True(empty.IsAniFinished("idle"));
    }

    [Fact]
    public void Writing_the_layer_clamps_it_skips_effect_layers_and_resolves_them_once()
    {
        Layers.Define(9, "Game_Effect2");
        mF.Arm.SceneObject.Layer = 9; // its child Hand follows the new layer
        var w = new UObject(mF.Root, false);

        // Layers run from 0 to 31. Both 32 and the -5 further down end up as 0, not as the nearest
        // bound.
        w.Layer = 32;
        Assert.Equal(0, w.Layer);
        w.Layer = 3;
        // The skip is per object and not per branch: Arm keeps effect layer 9, but its child Hand
        // still gets 3.
        Assert.Equal((3, 9, 3, 3), (mF.Root.Layer, mF.Arm.SceneObject.Layer, mF.Hand.SceneObject.Layer, mF.A.SceneObject.Layer));

        var late = mF.Host.Make("late");
        late.SetParent(mF.Root, keepWorld: false);
        w.Layer = 3; // the same value changes nothing
        Assert.Equal(0, late.Layer);

        Layers.Define(10, "Game_Effect1"); // too late: the wrapper resolved it as undefined (-1)
        late.Layer = 10;
        // Had the name been looked up again, layer 10 would count as an effect layer and the late
        // child would have kept it.
        w.Layer = -5;
        Assert.Equal((0, 0, 9), (w.Layer, late.Layer, mF.Arm.SceneObject.Layer));
    }

    [Fact]
    public void PlayAni_leaves_a_looping_state_alone_but_fades_into_a_non_looping_one_again()
    {
        var a = mF.AddStates();
        var w = new UObject(mF.Root, false);
        a.Advance(0.5f); // idle is current

        // Idle loops and is already current, so the call must not start a transition.
        w.PlayAni("idle", 0.2f, false, 0);
        Assert.False(a.IsInTransition(0));
        w.PlayAni("run", 0.5f, false, 0);
        Assert.True(a.GetNextStateInfo(0).IsName("run"));
        w.PlayAni("run", 0.2f, false, 0.5f); // being entered: left alone
        // The start time of 0.5 was ignored too; a restarted entry would show it here.
        Assert.Equal(0, a.GetNextStateInfo(0).NormalizedTime);

        // A fade length of 0 switches immediately and also ends the running transition into "run".
        w.PlayAni("attack", 0, false, 0.25f); // at once, from the start time
        Assert.True(a.GetCurrentStateInfo(0).IsName("attack"));
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(a.IsInTransition(0));
        w.PlayAni("attack", 0.1f, false, 0);
        Assert.True(a.GetNextStateInfo(0).IsName("attack")); // a non-looping state is faded into again

        w.PlayAni("wave", 0, false, 0); // only on layer 1: never played
        Assert.True(a.GetCurrentStateInfo(1).IsName("rest"));
    }

    [Fact]
    public void An_inactive_object_plays_nothing_and_its_stop_reaches_the_legacy_clips()
    {
        var a = mF.AddStates();
        var c = mF.AddClips();
        var w = new UObject(mF.Root, false);
        c.Play("idle");
        mF.Root.SetActive(false);

        // The state component was never advanced and the call is ignored, so no state has been
        // entered and the hash is still 0.
        w.PlayAni("attack", 0, true, 0);
        Assert.Equal(0, a.GetCurrentStateInfo(0).FullPathHash);
        Assert.True(w.IsAniFinished("attack"));
        // Playing is blocked on an inactive object but stopping is not, and it reaches the clip
        // that was started before the object was switched off.
        w.StopAni();
        Assert.False(c.IsAnyPlaying);
    }

    [Fact]
    public void Legacy_clips_play_and_queue_only_through_a_legacy_component()
    {
        var states = new UObject(mF.Root, false);
        mF.AddStates();
        // The component was added after the first binding, so the wrapper is bound again before it
        // is asked. A state component alone cannot queue clips, and the answer is false.
        states.Init(mF.Root);
        Assert.False(states.PlayQueuedAni("wave", true, false));

        var other = mF.Host.Make("other");
        var c = other.AddComponent<ClipAnimator>();
        c.AddClip(new AnimationClip("idle") { Length = 1 }, "idle", 0);
        c.AddClip(new AnimationClip("wave") { Length = 1 }, "wave", 1);
        var w = new UObject(other, false);
        w.PlayAni("wave", 0.3f, false, 0);
        // Idle is on layer 0 and wave on layer 1, yet wave has stopped right after this call,
        // without waiting for the 0.3 fade.
        w.PlayAni("idle", 0.3f, true, 0);
        Assert.Equal((true, false), (c.IsPlaying("idle"), c.IsPlaying("wave")));
        Assert.True(w.PlayQueuedAni("wave", true, false));
        Assert.True(c.IsPlaying("wave"));
    }

    [Fact]
    public void StopAni_carries_the_state_to_its_end_and_IsAniFinished_tells_the_end()
    {
        var a = mF.AddStates();
        var w = new UObject(mF.Root, false);
        w.PlayAni("attack", 0, false, 0);
        // Attack lasts 1 s, so it stands at 0.4 here. A state that is not the current one also
        // counts as not finished.
        a.Advance(0.4f);
        Assert.False(w.IsAniFinished("attack"));
        Assert.False(w.IsAniFinished("idle"));

        w.StopAni();

        Assert.Equal(1f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(w.IsAniFinished("attack"));
        // An object without an animator has nothing to wait for and answers true.
        Assert.True(new UObject(mF.Host.Make("plain"), false).IsAniFinished("attack"));

        a.Speed = 2;
        // The base speed is read while binding, so Init must follow the change to 2. The scale
        // then multiplies it, 2 times 0.5 is 1, and AniSpeed still reports the base.
        w.Init(mF.Root);
        w.SetAniSpeedScale(0.5f);
        Assert.Equal((2f, 1f), (w.AniSpeed, a.Speed));
    }

    /// <summary>
    /// Only "Hand" names an existing bone; the empty, null and unknown names must all fall back to
    /// the root.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("NoSuchBone")]
    [InlineData("Hand")]
    public void AddChild_hangs_the_child_under_the_bone_or_the_root_with_the_given_pose(string? bone)
    {
        var w = new UObject(mF.Root, false);
        var child = new UObject(mF.Host.Make("sword"), true);

        w.AddChild(child, bone, new Vector3(1, 2, 3), new Vector3(2, 2, 2), new Vector3(0, 90, 0));

        Assert.Same(bone == "Hand" ? mF.Hand.SceneObject : mF.Root, child.GameEntity!.Parent);
        var t = child.GameEntity.Transform;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (t.LocalPosition, t.LocalScale));
        // Angles are in degrees, and the tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-5f); // a quarter turn about y
        w.AddChild(null, "Hand", Vector3.Zero, Vector3.One, Vector3.Zero);

        // Removal only unhooks the child from its parent; the child's wrapper stays bound to its
        // object.
        w.RmvChild(child);
        Assert.Null(child.GameEntity.Parent);
    }

    [Fact]
    public void Bones_are_cached_and_searched_again_once_gone()
    {
        var w = new UObject(mF.Root, false);
        var hand = w.GetBone("Hand");
        Assert.Same(mF.Hand.SceneObject, hand);
        // The cached entry now points to a destroyed object, so the next lookup must notice that
        // and search again. The replacement hangs directly under the root, so the search goes by
        // name and not by the old path.
        hand!.DestroyNow();
        var again = mF.Host.Make("Hand");
        again.SetParent(mF.Root, keepWorld: false);
        Assert.Same(again, w.GetBone("Hand"));
        Assert.Null(w.GetBone("Foot"));
    }

    [Fact]
    public void A_fade_ends_on_the_step_strictly_past_its_length_and_retargeting_keeps_its_clock()
    {
        var w = new UObject(mF.Root, false);
        w.CrossFadeAlpha(0, 1);
        w.Update(0.5f);
        w.Update(0.5f);
        Assert.True(w.IsCrossFadeAlpha()); // the clock equals the length
        w.Update(0.5f);
        Assert.False(w.IsCrossFadeAlpha());

        w.CrossFadeAlpha(1, 1);
        w.Update(0.5f);
        // A clock restarted at zero would give the factor 0.125, and a start factor taken from the
        // running fade would give 0.5; only the kept clock and start give 0.25.
        w.CrossFadeAlpha(0.5f, 2); // same clock, same start factor (0), new end and length
        w.Update(0.5f);
        // clock 1 of 2 from factor 0 to 0.5 is 0.25, times the material's alpha before the first fade (0.8)
        Assert.Equal(0.8f * 0.25f, mF.MatA.Color.A, 4);
    }
}
