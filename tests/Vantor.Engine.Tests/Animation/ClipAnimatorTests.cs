/*
 * Checks how ClipAnimator plays, queues and stops named clips on two layers. Each test builds a
 * fresh TestHost and rig through Make, moves time itself with Advance, and reads the outcome from
 * IsPlaying rather than from poses. The clips come from ClipTests.Swing and last one second, so an
 * advance reads as a fraction of a clip.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Animation;

public class ClipAnimatorTests
{
    /// <summary>
    /// Idle and attack share layer 0 and wave sits alone on layer 1, which lets a test tell a stop
    /// of one layer from a stop of all. Only idle loops; the other two end by themselves.
    /// </summary>
    static ClipAnimator Make(TestHost t)
    {
        var (root, _, _) = ClipTests.Rig(t);
        var c = root.AddComponent<ClipAnimator>();
        c.AddClip(ClipTests.Swing("idle", WrapMode.Loop), "idle", 0);
        c.AddClip(ClipTests.Swing("attack"), "attack", 0);
        c.AddClip(ClipTests.Swing("wave"), "wave", 1);
        return c;
    }

    [Fact]
    public void Playing_stops_the_same_layer_or_all_and_a_clip_that_does_not_loop_ends()
    {
        using var t = new TestHost();
        var c = Make(t);
        Assert.True(c.Play("idle"));
        Assert.True(c.Play("wave"));
        Assert.True(c.Play("attack"));
        Assert.Equal((false, true, true), (c.IsPlaying("idle"), c.IsPlaying("attack"), c.IsPlaying("wave")));

        c.Play("idle", PlayMode.StopAll);
        Assert.Equal((true, false, false), (c.IsPlaying("idle"), c.IsPlaying("attack"), c.IsPlaying("wave")));
        c.Advance(5);
        Assert.True(c.IsPlaying("idle")); // loops

        c.Play("attack");
        c.Advance(0.5f);
        Assert.True(c.IsPlaying("attack"));
        // The two halves add up to exactly the clip's length, and reaching it already ends the
        // clip.
        c.Advance(0.5f);
        Assert.False(c.IsPlaying("attack"));
        Assert.False(c.Play("nothing"));
        c.Stop();
        Assert.False(c.IsAnyPlaying);
    }

    [Fact]
    public void Queued_clips_wait_for_the_others_or_start_now()
    {
        using var t = new TestHost();
        var c = Make(t);
        c.Play("attack");
        // StopAll makes the copy wait for every layer: nothing else plays on layer 1, yet wave
        // holds until attack ends on layer 0.
        var queued = c.PlayQueued("wave", QueueMode.CompleteOthers, PlayMode.StopAll)!;
        Assert.Equal("wave - Queued Clone", queued.Name);
        Assert.False(c.IsPlaying("wave"));
        c.Advance(0.5f);
        Assert.False(c.IsPlaying("wave"));
        c.Advance(0.6f); // the attack ends; the queued wave starts
        Assert.True(c.IsPlaying("wave"));
        Assert.False(c.IsPlaying("attack"));

        c.PlayQueued("idle", QueueMode.CompleteOthers); // only its own layer counts: nothing plays on layer 0
        Assert.True(c.IsPlaying("idle"));
        c.PlayQueued("attack", QueueMode.PlayNow);
        Assert.Equal((false, true, true), (c.IsPlaying("idle"), c.IsPlaying("attack"), c.IsPlaying("wave")));
        Assert.Null(c.PlayQueued("nothing"));
        c.Stop();
        Assert.Equal(3, c.ClipCount);
        Assert.False(c.IsAnyPlaying);
    }

    [Fact]
    public void Stopping_one_clip_by_name_stops_it_and_its_waiting_copies_and_leaves_the_others_playing()
    {
        using var t = new TestHost();
        var c = Make(t);
        c.Play("idle");
        c.Play("wave");
        // a copy of the attack waits for the wave on its layer; a copy of the wave waits for the idle
        c.PlayQueued("attack", QueueMode.CompleteOthers);
        // Each copy queues behind its own layer: attack's behind idle, which loops and so does not
        // make room, and wave's behind the wave playing on layer 1.
        c.PlayQueued("wave", QueueMode.CompleteOthers);
        c.Stop("wave");
        Assert.Equal((true, false), (c.IsPlaying("idle"), c.IsPlaying("wave")));
        c.Advance(3);
        // the waiting copy of the wave is gone with it; the idle loops on; the other queued clip is untouched
        Assert.Equal((true, false), (c.IsPlaying("idle"), c.IsPlaying("wave")));
        // Attack's copy is still queued here, so the count covers added clips and not waiting
        // copies.
        Assert.Equal(3, c.ClipCount);
        c.Stop("idle");
        Assert.False(c.IsPlaying("idle"));
    }
}
