/*
 * Drives trigger zones through a small actor world, in two ways: an actor with a collider is moved
 * and frames are run, or ManualCheckTrigger is given a start and a step. Zone builds a box trigger
 * with receivers, texts and callbacks, and runs the frame that starts its host; Walker and WalkTo
 * supply the moving actor. Callbacks and receivers write to one list, so its order is the order in
 * which they were called. The last test builds the hosts from template text instead.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Physics;
using Vantor.Tests.Scene.Actor;

namespace Vantor.Tests.scene.logic;

/// <summary>Trigger zones hosted on scene objects, fired by actors whose models carry a collider and by the registry's swept test.</summary>
[Collection("Static")]
public sealed class UPhysicsTriggerTests : IDisposable
{
    readonly ActorWorld mW = new();
    readonly List<string> mHeard = [];

    public void Dispose() => mW.Dispose();

    /// <summary>
    /// Writes its own name, the scene object's name and the parameters, for example "in Zone
    /// 5,-2,0,0".
    /// </summary>
    sealed class Receiver(string name, List<string> heard) : UBase
    {
        public override void OnTriggerHitted(Engine.Scene.SceneObject? sceneObject, int[] param) =>
            heard.Add($"{name} {sceneObject?.Name} {string.Join(",", param)}");
    }

    /// <summary>A trigger box centred at <paramref name="centre"/>, its host started (and registered) by one frame.</summary>
    UPhysicsTrigger Zone(Vector3 centre, Vector3 size, Action<UPhysicsTrigger>? setUp = null)
    {
        var zone = mW.W.Host.Make("Zone");
        zone.Transform.LocalPosition = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var t = zone.AddComponent<UTriggerHost>().Trigger;
        // The second slot has a text, "7", but no receiver. The expected lists hold nothing for
        // it, so an empty slot has to be passed over.
        t.mEnterReceivers = [new Receiver("in", mHeard), null];
        t.mEnterSParams = ["5,-2", "7"];
        t.mLeaveReceivers = [new Receiver("out", mHeard)];
        t.mLeaveSParams = ["1,2,3,4,5"];
        t.OnEnter.Add(() => mHeard.Add("enter callback"));
        t.OnLeave.Add(() => mHeard.Add("leave callback"));
        // Runs before the frame that starts the host, so the receivers, texts and flags it sets
        // are the ones the trigger starts with.
        setUp?.Invoke(t);
        mW.Frame();
        return t;
    }

    UActor Walker(bool player, Vector3 at)
    {
        var a = mW.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        a.IsPlayer = player;
        a.SyncLoadRes(ActorWorld.kPrefabs[0]);
        // The collider sits on the loaded model, so SyncLoadRes has to come first. At 2 high and
        // centred 1 up, the capsule has its feet at the actor's position.
        var body = a.Entity!.GameEntity!.AddComponent<CapsuleCollider>();
        (body.radius, body.height, body.center) = (0.3f, 2f, new Vector3(0, 1, 0));
        a.LocalTrans = at;
        mW.Frames(3);
        return a;
    }

    void WalkTo(UActor a, Vector3 to)
    {
        // The actor jumps to the target in one go; the frames that follow give the physics time to
        // notice the new overlap.
        a.LocalTrans = to;
        mW.Frames(3);
    }

    [Fact]
    public void A_player_walking_in_and_out_runs_the_callbacks_once_and_tells_each_receiver_its_parameters()
    {
        var t = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Assert.Equal(1, mW.Mgr.TriggerCount);
        var a = Walker(true, new Vector3(-5, 0, 0));
        // The zone spans x -1 to 1 and the capsule at -5 is 0.3 in radius, so nothing touches yet.
        Assert.Empty(mHeard);

        WalkTo(a, Vector3.Zero);
        Assert.Equal(["enter callback", "in Zone 5,-2,0,0"], mHeard);
        WalkTo(a, new Vector3(5, 0, 0));
        WalkTo(a, Vector3.Zero);

        // The second entry has no "enter callback" because the first one used it up, while
        // receivers are told on each entry. The fifth number of the leave text is dropped.
        Assert.Equal(["enter callback", "in Zone 5,-2,0,0", "leave callback", "out Zone 1,2,3,4", "in Zone 5,-2,0,0"], mHeard);
        Assert.True(t.mLive);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void Other_actors_pass_through_unless_the_trigger_takes_every_actor_type(bool player, bool anyActor, bool fires)
    {
        Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2), t => t.mEnableActorType = anyActor);
        var a = Walker(player, new Vector3(-5, 0, 0));

        WalkTo(a, Vector3.Zero);

        // Of the three cases only the actor that is no player, with the flag off, is turned away.
        Assert.Equal(fires, mHeard.Contains("enter callback"));
    }

    [Fact]
    public void A_once_only_trigger_tells_the_receivers_of_its_first_entry_and_then_ignores_leaving_and_entering()
    {
        var t = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2), t => t.mTriggerOnce = true);
        var a = Walker(true, new Vector3(-5, 0, 0));

        WalkTo(a, Vector3.Zero);
        // Here the entry alone ends the trigger, while a bare UBaseTrigger stays live until
        // OnLeaveTrigger.
        Assert.False(t.mLive);
        // A fresh callback would be heard if the second entry still counted, so its absence from
        // the list shows that the entry was ignored.
        t.OnEnter.Add(() => mHeard.Add("late callback"));
        WalkTo(a, new Vector3(5, 0, 0));
        WalkTo(a, Vector3.Zero);

        Assert.Equal(["enter callback", "in Zone 5,-2,0,0"], mHeard);
    }

    [Fact]
    public void Callbacks_added_after_an_entry_run_at_the_next_one()
    {
        var t = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var a = Walker(true, new Vector3(-5, 0, 0));
        WalkTo(a, Vector3.Zero);
        t.OnEnter.Add(() => mHeard.Add("late callback"));
        // Drops the first entry from the list, so the final comparison covers just the leaving and
        // the second entry.
        mHeard.Clear();

        WalkTo(a, new Vector3(5, 0, 0));
        Assert.DoesNotContain("late callback", mHeard);
        WalkTo(a, Vector3.Zero);

        Assert.Equal(["leave callback", "out Zone 1,2,3,4", "late callback", "in Zone 5,-2,0,0"], mHeard);
    }

    [Theory]
    [InlineData(0.075f, 0.15f, -3f, 4f, true)]   // 0 to 0.15 high: the feet ray, 0.1 up, crosses it
    [InlineData(1.925f, 0.15f, -3f, 4f, true)]   // 1.85 to 2: the head ray, 0.1 below the top of a 2 high actor
    [InlineData(1f, 1.7f, -3f, 4f, false)]       // 0.15 to 1.85: between the two rays
    [InlineData(1f, 2f, -3f, 2.4f, false)]       // the step ends 0.1 short of the zone
    [InlineData(1f, 2f, 0f, 4f, false)]          // the step starts inside: no entry
    [InlineData(1f, 2f, -3f, 0f, false)]         // no step at all
    public void The_swept_test_casts_a_ray_near_the_feet_and_one_near_the_head_along_the_step(float centreY, float height, float fromX, float stepX, bool fires)
    {
        // The zone is 1 wide and spans x -0.5 to 0.5, so a step from -3 has to be about 2.5 long
        // to reach it; 2.4 ends at -0.6.
        Zone(new Vector3(0, centreY, 0), new Vector3(1, height, 1));
        var a = new UActor { IsPlayer = true };

        // The actor has no model or collider here. The test works from the start and the step
        // passed in, and needs no frame between the call and the check.
        mW.Mgr.ManualCheckTrigger(a, new Vector3(fromX, 0, 0), new Vector3(stepX, 0, 0));

        Assert.Equal(fires ? ["enter callback", "in Zone 5,-2,0,0"] : [], mHeard);
    }

    [Theory]
    // a sphere of radius 0.5 round the feet ray's height, and a standing capsule as wide: both 2.5 ahead
    [InlineData("sphere", 2.4f, false)]
    [InlineData("sphere", 2.6f, true)]
    [InlineData("capsule", 2.4f, false)]
    [InlineData("capsule", 2.6f, true)]
    public void A_step_that_stops_short_of_a_round_zone_does_not_enter_it_and_one_that_reaches_it_does(string shape, float stepX, bool fires)
    {
        var zone = mW.W.Host.Make("Zone");
        if (shape == "sphere")
        {
            // Centred at the height of the feet ray, so that ray goes through the middle of the
            // sphere and meets its surface at x -0.5.
            zone.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            var sphere = zone.AddComponent<SphereCollider>();
            (sphere.radius, sphere.isTrigger) = (0.5f, true);
        }
        else
        {
            // The capsule reaches from y -0.5 to 2.5 and its straight part from 0 to 2, so the
            // feet ray at 0.1 and the head ray at 1.9 both meet it at its full radius, at x -0.5.
            zone.Transform.LocalPosition = new Vector3(0, 1, 0);
            var capsule = zone.AddComponent<CapsuleCollider>();
            (capsule.radius, capsule.height, capsule.isTrigger) = (0.5f, 3f, true);
        }
        var t = zone.AddComponent<UTriggerHost>().Trigger;
        t.OnEnter.Add(() => mHeard.Add("enter callback"));
        mW.Frame();

        mW.Mgr.ManualCheckTrigger(new UActor { IsPlayer = true }, new Vector3(-3, 0, 0), new Vector3(stepX, 0, 0));

        Assert.Equal(fires ? ["enter callback"] : [], mHeard);
    }

    [Fact]
    public void The_swept_test_never_fires_the_leave_side_and_ignores_a_trigger_that_is_not_live()
    {
        var t = Zone(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var a = new UActor { IsPlayer = true };

        // Starts inside the zone at 0.2 and ends outside at 3.2, which is a leaving step, yet the
        // leave callback and receiver stay silent.
        mW.Mgr.ManualCheckTrigger(a, new Vector3(0.2f, 0, 0), new Vector3(3, 0, 0));
        Assert.Empty(mHeard);
        t.mLive = false;
        // The same step enters a live zone of this size, from -3 to 1, so only mLive holds it
        // back.
        mW.Mgr.ManualCheckTrigger(a, new Vector3(-3, 0, 0), new Vector3(4, 0, 0));
        Assert.Empty(mHeard);
    }

    sealed class Throwing : UBase
    {
        public override void OnTriggerHitted(Engine.Scene.SceneObject? sceneObject, int[] param) => throw new InvalidOperationException("receiver broke");
    }

    [Fact]
    public void A_receiver_without_a_text_hears_zeros_and_one_that_throws_is_logged_without_stopping_the_others()
    {
        Zone(new Vector3(0, 1, 0), new Vector3(1, 2, 1), t =>
        {
            // Receivers and texts pair up by index: the throwing one takes "1", "second" takes
            // "2", and "third" has no text and gets four zeros.
            t.mEnterReceivers = [new Throwing(), new Receiver("second", mHeard), new Receiver("third", mHeard)];
            t.mEnterSParams = ["1", "2"];
        });

        mW.Mgr.ManualCheckTrigger(new UActor { IsPlayer = true }, new Vector3(-3, 0, 0), new Vector3(4, 0, 0));

        Assert.Equal(["enter callback", "second Zone 2,0,0,0", "third Zone 0,0,0,0"], mHeard);
        Assert.True(mW.W.Log.Has("receiver broke"));
    }

    [Fact]
    public void A_template_places_the_host_with_its_texts_and_flags_and_bad_values_are_reported()
    {
        var good = TemplateInstantiator.Instantiate(new SceneObjectTemplate
        {
            Root = TemplateText.Parse("object Gate\n  component UTriggerHost\n    enterParams = [\"5,-2\", \"\"]\n    triggerOnce = true\n    enableActorType = true\n", "gate.vobj")[0],
        }, mW.W.Host.World);
        // Holds three mistakes: a text that is not integers, a number where a flag belongs, and an
        // unknown property. The object and its host are still made, and each mistake is looked for
        // in the log below.
        var bad = TemplateInstantiator.Instantiate(new SceneObjectTemplate
        {
            Root = TemplateText.Parse("object Broken\n  component UTriggerHost\n    leaveParams = [\"x,1\"]\n    triggerOnce = 1\n    colour = 3\n", "broken.vobj")[0],
        }, mW.W.Host.World);
        // Starts both hosts, so the parsed parameters and mLive can be read only after this frame.
        mW.Frame();

        var t = good.GetComponent<UTriggerHost>()!.Trigger;
        Assert.Equal([[5, -2, 0, 0], [0, 0, 0, 0]], t.mEnterParams.Select(p => p.mValue));
        Assert.Equal((true, true, true, "Gate"), (t.mTriggerOnce, t.mEnableActorType, t.mLive, t.GameObject!.Name));
        var b = bad.GetComponent<UTriggerHost>()!.Trigger;
        Assert.False(b.mLive);
        // The rejected value leaves the flag at false; the 1 is not taken as true.
        Assert.False(b.mTriggerOnce);
        Assert.True(mW.W.Log.Has("\"x,1\""));
        Assert.True(mW.W.Log.Has("Broken: UTriggerHost triggerOnce is no true or false"));
        Assert.True(mW.W.Log.Has("Broken: UTriggerHost has no property colour"));
        // The trigger that is not live is counted too, so a bad text does not keep a host out of
        // the registry.
        Assert.Equal(2, mW.Mgr.TriggerCount);
    }
}
