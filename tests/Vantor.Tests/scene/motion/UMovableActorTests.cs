/*
 * Drives a movable actor by hand and checks how StartMove, Move, StopMove and Update work together
 * on its direction, facing and flying flag, and who owns the motion object. No engine loop
 * advances time here: a test sets UCore.CurrentFrame itself before it calls Update. That counter
 * is static, so it goes back to zero before and after each test.
 */
using System.Numerics;
using Vantor.Tests.Support;

namespace Vantor.Tests.scene.motion;

[Collection("Static")]
public sealed class UMovableActorTests : IDisposable
{
    readonly FrameworkHost mHost = new();

    public UMovableActorTests() => UCore.CurrentFrame = 0;

    public void Dispose()
    {
        UCore.CurrentFrame = 0;
        mHost.Dispose();
    }

    static float Yaw(UActor a) => a.GetLocalEuler().Y;

    [Fact]
    public void A_new_movable_actor_stands_still_on_the_ground_with_no_motion()
    {
        var a = new UMovableActor();

        Assert.Equal(("0_0", -1L), (a.GUID.ToString(), a.ActorGroup));
        Assert.Equal((false, false, true, 0f), (a.IsMoving(), a.IsFlying(), a.IsLanding(), a.MoveSpeed));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (a.GetMoveDir(), a.GetFaceDir()));
        Assert.Null(a.Motion);
    }

    [Fact]
    public void Move_while_still_keeps_only_the_flying_flag_and_starting_then_turns_along_the_old_velocity()
    {
        var a = new UMovableActor();
        a.StartMove();
        a.Move(new Vector3(1, 0, 0), false);
        // Direction +X is yaw 90, and a moving actor turns within Move itself, without an Update.
        Assert.Equal((new Vector3(1, 0, 0), 90f), (a.GetMoveDir(), Yaw(a)));
        a.StopMove();

        a.Move(new Vector3(0, 0, -1), true);
        Assert.True(a.IsFlying());
        Assert.Equal(new Vector3(1, 0, 0), a.GetMoveDir());
        // Zeroes the yaw by hand, so that a turn made by Update would show.
        a.SetLocalEuler(Vector3.Zero);
        UCore.CurrentFrame = 1;
        a.Update(0.1f);
        Assert.Equal(0f, Yaw(a)); // not moving: no turn

        a.StartMove();
        UCore.CurrentFrame = 2;
        a.Update(0.1f);

        Assert.Equal(new Vector3(1, 0, 0), a.GetMoveDir());
        Assert.Equal(new Vector3(0, 90, 0), a.GetFaceDir());
        Assert.Equal(90f, Yaw(a), 3);
    }

    [Fact]
    public void A_flying_move_drops_the_vertical_part_and_a_walking_one_keeps_it()
    {
        var a = new UMovableActor();
        a.StartMove();

        a.Move(new Vector3(0, 1, 1), true);
        // The result has length 1, not the 0.707 left if Y were dropped after normalising.
        Assert.Equal(new Vector3(0, 0, 1), a.GetMoveDir());
        a.Move(new Vector3(0, 1, 1), false);
        Assert.Equal(Vector3.Normalize(new Vector3(0, 1, 1)), a.GetMoveDir());
    }

    [Fact]
    public void Motion_is_made_once_and_disabling_or_destroying_the_actor_destroys_its_hidden_objects()
    {
        var a = new UMovableActor();
        a.EnableMotion(true);
        var m = a.Motion!;
        Assert.Null(m.mObject);
        a.EnableMotion(true);
        Assert.Same(m, a.Motion);
        m.OnInit(null);
        // Kept in a local because mObject is null once the motion is disabled.
        var container = m.mObject!.GameEntity!;

        a.EnableMotion(false);
        Assert.Null(a.Motion);
        Assert.Null(m.mObject);
        Assert.True(container.IsDestroyed);
        // Disabling with no motion present has to be harmless.
        a.EnableMotion(false);

        a.EnableMotion(true);
        a.Motion!.OnInit(null);
        container = a.Motion.mObject!.GameEntity!;
        a.Destroy();
        Assert.True(container.IsDestroyed);
        Assert.Null(a.Motion);
    }
}
