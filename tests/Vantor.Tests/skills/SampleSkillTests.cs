/*
 * Damages the clip table of one attack on disk, then plays that attack and an intact one on a real
 * actor, to show that a bad table costs only its own effects and not the animation or the other
 * attacks.
 */
using Vantor.Engine.Animation;
using Vantor.Logic.Skill;
using Vantor.Tests.Scene.Actor;

namespace Vantor.Tests.Skills;

[Collection("Static")]
public class SampleSkillTests
{
    [Fact]
    public void A_truncated_clip_table_is_logged_with_its_path_and_the_attack_still_plays_its_animation()
    {
        using var w = new ActorWorld();
        using var log = new LogCapture();
        // The file must be cut short before the actor loads its model and plays the attack, so
        // that the damaged bytes are the ones read.
        File.WriteAllBytes(w.W["models/humanoid_anibytes/attack01.bytes"], [0x19, 0x1C, 0x15, 0xD2]);
        var a = w.Level.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        a.SyncLoadRes(ActorWorld.kHumanoid);
        var anim = a.GetGameObj()!.GetComponentInChildren<StateAnimator>()!;

        // Playing twice shows that the failed load is remembered: the check below accepts exactly
        // one error for this path.
        for (int i = 0; i < 2; i++)
        {
            a.PlayAni("attack01", 0, true, new UAttackEffectInfo("g", "attack01"), 0, true, -1, 0);
            w.Frames(3);
        }

        Assert.True(anim.GetCurrentStateInfo(0).IsName("attack01"));
        Assert.Single(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("models/humanoid_anibytes/attack01.bytes", StringComparison.Ordinal));
        var aes = a.GetGameObj()!.GetComponentInChildren<AniEventScript>()!;
        // The manager still exists for the broken clip but is marked as having no data.
        Assert.False(aes.SkillManagers["attack01"].DataReady);
        // the other skill clips are unharmed
        a.PlayAni("attack02", 0, true, new UAttackEffectInfo("g", "attack02"), 0, true, -1, 0);
        Assert.Equal(2002, Assert.Single(aes.GetTable("attack02")!.Data!, e => e.Id > 0).Id);
    }
}
