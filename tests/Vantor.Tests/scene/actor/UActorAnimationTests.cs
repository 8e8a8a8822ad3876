/*
 * Drives an actor carrying the sample humanoid through whole frames and checks what its animation
 * and sound calls leave behind. Humanoid() builds a world with one loaded actor, and the test that
 * receives the world must dispose it. Play calls reach the StateAnimator, and their attack data
 * reach the AniEventScript on the model root. Queued plays, preloads and sounds move on only as
 * the world is stepped, so the tests alternate calls with Frame or Until. Pool counts and the
 * sound volume are static, so the class sits in the "Static" collection.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;

namespace Vantor.Tests.Scene.Actor;

/// <summary>The sample humanoid (idle 2 s and run 0.8 s looping, attack 0.8 s once) driven through an actor.</summary>
[Collection("Static")]
public class UActorAnimationTests
{
    /// <summary>
    /// The load is synchronous, so the model and its animator can be read as soon as this returns.
    /// The world comes back undisposed, which is why callers bind it to a using variable.
    /// </summary>
    static (ActorWorld w, UActor a, StateAnimator anim) Humanoid()
    {
        var w = new ActorWorld();
        var a = w.Level.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        a.SyncLoadRes(ActorWorld.kHumanoid);
        return (w, a, a.GetGameObj()!.GetComponentInChildren<StateAnimator>()!);
    }

    static bool Is(StateAnimator anim, string state) => anim.GetCurrentStateInfo(0).IsName(state);

    [Fact]
    public void Queued_animations_start_one_per_frame_each_after_the_one_before_has_run_to_its_end()
    {
        var (w, a, anim) = Humanoid();
        using var _ = w;
        w.Frame();
        a.PlayAni("attack", 0, false, null, 0, true, -1, 0);
        a.PlayQueuedAni("run", false, false, null, 0, true);
        a.PlayQueuedAni("idle", true, false, null, 0, true);
        a.PlayQueuedAni("attack", false, false, null, 0, true);
        // The name is that of the animation now playing and the count covers only those still
        // waiting: attack plays, three wait.
        Assert.Equal(("attack", 3), (a.QueuedAniName, a.QueuedCount));

        var starts = new List<(string name, int frame, bool fading)>();
        // The three starts need about 48 + 54 + 120 = 222 frames. The limit of 400 makes a stuck
        // queue fail the name check below instead of looping for ever.
        for (int f = 0; f < 400 && a.QueuedCount > 0; f++)
        {
            // A count that drops across one frame means a record started in that frame, so the
            // transition flag is read at once, before a 0.1 s blend can finish.
            int count = a.QueuedCount;
            w.Frame();
            if (a.QueuedCount != count)
                starts.Add((a.QueuedAniName, f, anim.IsInTransition(0)));
        }
        Assert.Equal(["run", "idle", "attack"], starts.Select(s => s.name));
        // attack ran 0.8 s (48 frames), run one loop of 0.8 s after its fade, idle one loop of 2 s
        Assert.InRange(starts[0].frame, 46, 50);
        // Frames are 1/60 s: a 0.1 s fade is 6 frames and the 0.8 s loop 48, about 54 together.
        // Idle starts without a fade, so its 2 s give 120 alone.
        Assert.InRange(starts[1].frame - starts[0].frame, 48, 56);
        Assert.InRange(starts[2].frame - starts[1].frame, 118, 122);
        // blend 0.1 for a queued record unless it was queued to start immediately (blend 0)
        Assert.Equal([true, false, true], starts.Select(s => s.fading));
    }

    [Fact]
    public void Without_a_known_current_animation_the_first_record_starts_at_once_and_a_play_drops_the_rest()
    {
        var (w, a, anim) = Humanoid();
        using var _ = w;
        a.PlayQueuedAni("attack", true, false, null, 0, true);
        a.PlayQueuedAni("run", true, false, null, 0, true);
        w.Frame();
        Assert.Equal(("attack", 1), (a.QueuedAniName, a.QueuedCount));
        w.Frame();
        Assert.Equal(1, a.QueuedCount); // attack has not run to its end

        // A direct play empties the queue: run was still waiting and the count falls from 1 to 0.
        a.PlayAni("idle", 0, false, null, 0, true, -1, 0);
        Assert.Equal(("idle", 0), (a.QueuedAniName, a.QueuedCount));
        Assert.True(Is(anim, "idle"));

        // With no model loaded, neither call leaves a name or a waiting record.
        var bare = new UActor();
        bare.PlayQueuedAni("attack", true, false, null, 0, true);
        bare.PlayAni("attack", 0, false, null, 0, true, -1, 0);
        Assert.Equal(("", 0), (bare.QueuedAniName, bare.QueuedCount));
        bare.Dispose();
    }

    [Fact]
    public void Plays_hand_their_attack_effect_to_the_model_component_a_default_one_when_none_is_given()
    {
        var (w, a, _) = Humanoid();
        using var __ = w;
        var aes = a.GetGameObj()!.GetComponent<AniEventScript>()!;
        Assert.Equal("models/humanoid_anibytes", aes.BytesPath);

        a.PlayAni("attack", 0, false, null, 1, true, 2, 0);
        // No effect info was passed, so the guid is the default one. The stage 1 and the layer 2
        // come from the call's own arguments.
        Assert.Equal(("normal_attack_effect", 1, 2), (aes.guid, aes.m_EffectStage, aes.m_ChangeLayer));
        Assert.True(aes.SkillManagers.ContainsKey("attack"));

        a.PlayAni("idle", 0, false, null, 0, true, -1, 0);
        a.PlayQueuedAni("attack", false, false, new UAttackEffectInfo("swing", "attack"), 3, false);
        // The queued effect is handed over when its record starts, not when it is queued, so the
        // check waits for the queue to empty.
        w.Until(() => a.QueuedCount == 0, "the queued attack");
        Assert.Equal(("swing", 3, false, -1), (aes.guid, aes.m_EffectStage, aes.m_IsShowSpecil, aes.m_ChangeLayer));

        // the table's one entry at 300 ms fires as the clip passes it
        aes.SkillManagers["attack"].CastData.ResetTarget();
        w.Until(() => aes.SkillManagers.TryGetValue("attack", out var m) && m.Played.Count > 0, "the 300 ms entry");
        Assert.Equal(1001, aes.SkillManagers["attack"].Played[0].Id);

        a.SetAniSpeedScale(2);
        Assert.Equal((2f, 2f), (a.AniSpeedScale, aes.mSpeedScale));
        a.StartAttackEffect(new UAttackEffectInfo("g2", "run"), 0, true, 4);
        Assert.Equal(4, aes.m_ChangeLayer);
        a.ResetAttackEffectInfo(); // an empty state name: the last request's data stay
        Assert.Equal(4, aes.m_ChangeLayer);
        a.StopAttackEffect("attack");
        Assert.False(aes.SkillManagers.ContainsKey("attack"));
        a.ClearAllAttackEffects();
        Assert.Empty(aes.SkillManagers);
    }

    [Fact]
    public void A_kept_preload_is_replayed_five_frames_after_the_bind_and_one_not_kept_is_lost()
    {
        using var w = new ActorWorld();
        var a = w.Level.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Static)!;
        // Neither call has a model to reach yet. The second argument decides whether the request
        // is kept for the later bind.
        a.PreloadAniData("attack", true, false, false);
        a.PreloadAniData("run", false, false, false);
        a.SyncLoadRes(ActorWorld.kHumanoid);
        var aes = a.GetGameObj()!.GetComponent<AniEventScript>()!;

        w.Frames(4);
        Assert.False(aes.TimeId.ContainsKey("attack"));
        w.Frame();
        Assert.True(aes.TimeId.ContainsKey("attack"));
        Assert.False(aes.TimeId.ContainsKey("run"));
    }

    [Fact]
    public void Sounds_play_on_idle_sources_stop_oldest_first_and_give_their_clips_back_when_they_end()
    {
        var (w, a, _) = Humanoid();
        using var __ = w;
        UGameSettings.SFXVolume = 0.25f;
        // Written in another case than kSound, yet the stop by kSound below ends this one, the
        // older of the two.
        a.PlaySound("Sound/HIT.wav");
        a.PlaySound(ActorWorld.kSound);
        var root = a.GetGameObj()!;
        var sources = root.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.Volume == 0.25f));

        a.StopSound(ActorWorld.kSound);
        Assert.Equal((false, true, 1), (sources[0].IsPlaying, sources[1].IsPlaying, a.SoundCount));
        a.StopSound("sound/none.wav");
        Assert.Equal(1, ActorWorld.Used(ActorWorld.kSound));

        w.Until(() => a.SoundCount == 0, "the half-second sound to end");
        Assert.Equal(0, ActorWorld.Used(ActorWorld.kSound));
        a.PlaySound(ActorWorld.kSound);
        // Both sources had gone idle, so the new sound reuses one and no third component is added.
        Assert.Equal(2, root.GetComponents<AudioSource>().Count);

        a.PlaySound(ActorWorld.kPrefabs[0]); // no sound under that path: nothing kept out of its pool
        Assert.Equal((1, 0), (a.SoundCount, ActorWorld.Used(ActorWorld.kPrefabs[0])));

        // A sound is still playing here. Destroying the actor must return its clip and also strip
        // the sources from the model root.
        a.Destroy();
        Assert.Equal(0, ActorWorld.Used(ActorWorld.kSound));
        Assert.Empty(root.GetComponents<AudioSource>());
    }
}
