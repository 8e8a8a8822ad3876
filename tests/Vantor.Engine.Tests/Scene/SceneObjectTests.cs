/*
 * Exercises the object tree, transforms, lookups, hook order and destruction against a World
 * inside a TestHost. Probe components write hook names into their Hooks list, so the order of
 * wake, enable, begin, frame, late, disable and destroyed can be compared as a whole. Some effects
 * come at the call and others when a frame runs, so where RunFrame stands between two asserts
 * matters. The second class covers the static layer table, which it has to put back afterwards.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Scene;

public class SceneObjectTests
{
    [Fact]
    public void Tree_keeps_child_order_and_answers_index_path_and_root_lookups()
    {
        using var t = new TestHost();
        var root = t.Make("root");
        var a = t.Make("a");
        var b = t.Make("b");
        var deep = t.Make("deep");
        a.SetParent(root);
        b.SetParent(root);
        deep.SetParent(b);

        Assert.Equal(new[] { a, b }, root.Children);
        Assert.Same(b, root.GetChild(1));
        Assert.Null(root.GetChild(2));
        Assert.Null(root.GetChild(-1));
        Assert.Same(deep, root.FindChild("b/deep"));
        // An empty path names the object itself; a longer one is followed from child to child, so
        // a/deep fails because deep sits under b.
        Assert.Same(root, root.FindChild(""));
        Assert.Null(root.FindChild("a/deep"));
        Assert.Same(root, deep.Root);
        Assert.Equal(1, b.SiblingIndex);
        Assert.DoesNotContain(a, t.World.RootObjects);

        Assert.False(root.SetParent(deep)); // a cycle is refused
        Assert.Same(root, deep.Root);
        a.SetParent(null);
        Assert.Contains(a, t.World.RootObjects);
        Assert.Equal(new[] { b }, root.Children);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var t = new TestHost();
        var parent = t.Make("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Make("c");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Keeping the world pose is the default: to stay at (1, 2, 3) with scale 1 under this
        // parent, the local values become position (-1.5, 1, -4.5) and scale 0.5.
        child.SetParent(parent);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        AssertNear(Vector3.One, child.Transform.LossyScale);

        var other = t.Make("o");
        other.SetParent(parent, keepWorld: false);
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // parent turned 90 degrees about y and scaled 2: local +z lands on world +x, twice as far
        AssertNear(new Vector3(12, 0, 0), other.Transform.Position);
        AssertNear(Vector3.UnitX, other.Transform.Forward);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var t = new TestHost();
        var o = t.Make("eye");
        o.Transform.Position = new Vector3(1, 1, 1);
        // From (1, 1, 1) this target lies 4 units along +z, and the next one 4 along -x.
        o.Transform.LookAt(new Vector3(1, 1, 5));
        AssertNear(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-3, 1, 1));
        AssertNear(-Vector3.UnitX, o.Transform.Forward);
        AssertNear(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        using var t = new TestHost();
        var ui = t.Make("UI");
        var panel = t.Make("Panel");
        panel.SetParent(ui);
        panel.Tag = "Window";
        var hidden = t.Make("Hidden");
        hidden.Tag = "Window";
        hidden.SetActive(false);

        // A bare name matches below the root level too, while a path must run from parent to
        // child, which is why Panel/UI finds nothing.
        Assert.Same(panel, t.World.Find("Panel"));
        Assert.Same(panel, t.World.Find("UI/Panel"));
        Assert.Null(t.World.Find("Hidden"));
        Assert.Null(t.World.Find("Panel/UI"));
        Assert.Same(panel, t.World.FindWithTag("Window"));
        Assert.Equal(new[] { panel }, t.World.FindAllWithTag("Window"));
        Assert.Null(t.World.FindWithTag("nope"));
        // Panel itself stays switched on; its inactive parent is enough to hide it.
        ui.SetActive(false);
        Assert.Null(t.World.Find("Panel"));
    }

    [Fact]
    public void Active_state_flows_through_parents_and_drives_enable_disable_and_frame_hooks()
    {
        using var t = new TestHost();
        var parent = t.Make("parent");
        var child = t.Make("child");
        child.SetParent(parent);
        var probe = child.AddComponent<Probe>();
        t.Host.RunFrame();

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        t.Host.RunFrame(); // no frame hook while hidden
        parent.SetActive(true);
        t.Host.RunFrame();
        probe.Enabled = false;
        t.Host.RunFrame();
        probe.Enabled = true;

        // Adding the probe gives wake and enable, the first frame begin, frame and late. Hiding
        // the parent gives disable, and showing it gives enable without a second begin; the frame
        // run while hidden adds nothing. Switching Enabled off and on ends the list with disable
        // and enable.
        Assert.Equal(new[]
        {
            "wake", "enable", "begin", "frame", "late",
            "disable", "enable", "frame", "late", "disable", "enable",
        }, probe.Hooks);
    }

    [Fact]
    public void A_component_added_while_inactive_wakes_at_once_and_starts_only_once_it_is_active()
    {
        using var t = new TestHost();
        var o = t.Make("o");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        t.Host.RunFrame();
        Assert.Equal(new[] { "wake" }, probe.Hooks);
        // Enable comes from the activation, begin from the frame after it; wake is not repeated.
        o.SetActive(true);
        t.Host.RunFrame();
        Assert.Equal(new[] { "wake", "enable", "begin", "frame", "late" }, probe.Hooks);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_destroy_now_is_immediate_and_takes_the_children()
    {
        using var t = new TestHost();
        var later = t.Make("later");
        var laterProbe = later.AddComponent<Probe>();
        var now = t.Make("now");
        var kid = t.Make("kid");
        kid.SetParent(now);
        var kidProbe = kid.AddComponent<Probe>();

        // Destroy marks the object and leaves it alive until the frame ends, DestroyNow acts
        // before it returns.
        later.Destroy();
        Assert.True(later.IsAlive());
        Assert.True(later.IsPendingDestroy);
        now.DestroyNow();
        Assert.False(now.IsAlive());
        Assert.False(kid.IsAlive());
        Assert.True(kidProbe.IsDestroyed);
        // An enabled component is disabled before it is destroyed; begin is missing because no
        // frame ran.
        Assert.Equal(new[] { "wake", "enable", "disable", "destroyed" }, kidProbe.Hooks);
        Assert.DoesNotContain(now, t.World.RootObjects);

        t.Host.RunFrame();
        Assert.Contains("frame", laterProbe.Hooks); // it still lived through this frame
        Assert.False(later.IsAlive());
        Assert.Equal("destroyed", laterProbe.Hooks[^1]);
        Assert.Null(t.World.Find("later"));

        EngineObject? gone = later;
        Assert.False(gone.IsAlive());
        // IsAlive can be asked of a null reference, so callers need no null check of their own.
        Assert.False(((EngineObject?)null).IsAlive());
    }

    /// <summary>
    /// A frame here is 0.1 s, or 0.05 s of game time at scale 0.5, so 0.5 s takes 5 or 10 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 5)]            // the frame that reaches 0.5 s of game time
    [InlineData(0.5f, 0.5f, 10)]         // game time: a slower clock takes longer
    [InlineData(0f, 1f, 1)]              // none, or no usable delay: this frame's end
    [InlineData(-2f, 1f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(float.PositiveInfinity, 1f, 1)]
    public void A_delayed_destroy_ends_the_object_at_the_end_of_the_frame_its_game_time_has_passed(float delay, float scale, int frames)
    {
        using var t = new TestHost(0.1);
        t.Host.Time.TimeScale = scale;
        var o = t.Make("spark");
        var kid = t.Make("line");
        kid.SetParent(o);
        o.Destroy(delay);
        // Stops one frame short to show that the object is not ended early; for frames = 1 nothing
        // runs here.
        t.Host.RunFrames(frames - 1);
        Assert.True(o.IsAlive());
        t.Host.RunFrame();
        Assert.False(o.IsAlive());
        Assert.False(kid.IsAlive());
    }

    [Fact]
    public void A_delayed_destroy_of_an_object_already_gone_is_dropped()
    {
        using var t = new TestHost(0.1);
        var o = t.Make("spark");
        o.Destroy(0.2f);
        o.DestroyNow();
        // 0.3 s go by, past the 0.2 s that was scheduled, while the object is already gone.
        t.Host.RunFrames(3);
        Assert.False(o.IsAlive());
        var again = t.Make("spark");
        again.Destroy(0.35f);
        again.Destroy(0.15f); // the earlier due wins
        // At 0.1 s neither is due; the next frame reaches 0.2 s, past 0.15 but before 0.35.
        t.Host.RunFrame();
        Assert.True(again.IsAlive());
        t.Host.RunFrame();
        Assert.False(again.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_at_frame_end_keeps_it_until_then()
    {
        using var t = new TestHost();
        var o = t.Make("o");
        var p = o.AddComponent<Probe>();
        p.Destroy();
        Assert.Same(p, o.GetComponent<Probe>());
        t.Host.RunFrame();
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(o.IsAlive());
        o.Transform.DestroyNow(); // refused: an object always has its transform
        Assert.False(o.Transform.IsDestroyed);
    }

    [Fact]
    public void Components_are_found_on_the_object_and_below_with_inactive_ones_only_on_request()
    {
        using var t = new TestHost();
        var root = t.Make("root");
        var on = t.Make("on");
        var off = t.Make("off");
        on.SetParent(root);
        off.SetParent(root);
        off.SetActive(false);
        var p1 = on.AddComponent<Probe>();
        var p2 = off.AddComponent<Probe>();
        var p3 = on.AddComponent<Probe>();

        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(p1, on.GetComponent<Probe>());
        Assert.Equal(new[] { p1, p3 }, on.GetComponents<Probe>());
        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { p1, p3 }, root.GetComponentsInChildren<Probe>());
        // The walk goes object by object: both probes of on come first, then the one of off,
        // although p2 was added before p3.
        Assert.Equal(new[] { p1, p3, p2 }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The search starts with the object itself, and its own inactive state is enough to leave
        // it out.
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.Same(p2, off.GetComponentInChildren(typeof(Probe), includeInactive: true));
        Assert.IsType<Transform>(root.GetComponent(typeof(Transform)));
        Assert.Null(root.AddComponent(typeof(string))); // no component type
    }

    [Fact]
    public void Instance_ids_are_unique_across_objects_and_components()
    {
        using var t = new TestHost();
        // One set holds the ids of objects, transforms and probes, and Add answers false on a
        // repeat, so two kinds sharing a number would fail too.
        var ids = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            var o = t.Make("o" + i);
            Assert.True(ids.Add(o.InstanceId));
            Assert.True(ids.Add(o.Transform.InstanceId));
            Assert.True(ids.Add(o.AddComponent<Probe>().InstanceId));
        }
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_but_the_objects_kept_alive()
    {
        using var t = new TestHost();
        var boot = t.Make("boot");
        var bootChild = t.Make("bootChild");
        bootChild.SetParent(boot);
        bootChild.KeepAliveAcrossLoads(); // keeps its root, so the whole tree
        var level = t.Make("level");
        var levelProbe = level.AddComponent<Probe>();

        // No frame runs in between: level is gone by the time LoadScene returns.
        t.World.LoadScene("Town");

        Assert.True(boot.IsAlive() && bootChild.IsAlive());
        Assert.True(boot.KeepsAlive);
        Assert.Equal(World.kKeepAliveScene, bootChild.SceneName);
        Assert.False(level.IsAlive());
        Assert.Contains("destroyed", levelProbe.Hooks);
        // Objects made after the load belong to the new scene, those kept alive to the scene named
        // by kKeepAliveScene.
        Assert.Equal("Town", t.Make("npc").SceneName);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>
/// Layer names live in a static table, so the class joins the Static collection to stay out of
/// parallel runs with its other members.
/// </summary>
[Collection("Static")]
public class LayerTests
{
    [Fact]
    public void Layer_names_map_to_numbers_and_unknown_names_answer_minus_one()
    {
        try
        {
            Assert.Equal(0, Layers.NameToLayer("Default"));
            Assert.Equal(5, Layers.NameToLayer("UI"));
            Assert.Equal(-1, Layers.NameToLayer("Game_Effect1"));
            Assert.Equal(-1, Layers.NameToLayer(null));
            Assert.True(Layers.Define(9, "Game_Effect1"));
            // Layers run from 0 to 31, one bit each in an int mask, so 32 is refused.
            Assert.False(Layers.Define(32, "TooFar"));
            Assert.Equal(9, Layers.NameToLayer("Game_Effect1"));
            Assert.Equal("Game_Effect1", Layers.LayerToName(9));
            Assert.Equal("", Layers.LayerToName(40));
            // Bits 9 and 5 give 512 + 32 = 544; the unknown name adds no bit.
            Assert.Equal((1 << 9) | (1 << 5), Layers.Mask("Game_Effect1", "UI", "unknown"));

            using var log = new LogCapture();
            using var t = new TestHost();
            var o = t.Make("o");
            o.Layer = 9;
            o.Layer = 32;
            Assert.Equal(9, o.Layer);
            Assert.Contains(log.Errors, e => e.Contains("outside 0..31"));
        }
        finally
        {
            // Puts the table back even when an assert fails, since the definition of Game_Effect1
            // would outlast this test.
            Layers.Reset();
        }
    }
}
