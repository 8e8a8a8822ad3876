/*
 * Clones live object trees and compares the copies with their sources: hierarchy, settings,
 * references between components, wake order and listeners. Linker carries the references and puts
 * itself in the static Woken list as it wakes, so a test clears that list after building the
 * source tree and before calling Clone. Its CopyFrom sends references through the CloneMap, which
 * gives the copied counterpart for something inside the cloned tree and the same object for
 * something outside. Stateful has no CopyFrom and shows what a clone does then.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Scene;

[Collection("Static")]
public class CloneTests
{
    /// <summary>Holds references and counts its wake steps; its copy contract maps the references.</summary>
    sealed class Linker : Behaviour
    {
        /// <summary>
        /// Static, since the copies are made inside Clone and cannot be handed a list; the order of
        /// entries is the wake order.
        /// </summary>
        public static List<Linker> Woken { get; } = [];

        public SceneObject? Target;
        public Component? Other;
        public int Value;
        public List<string> Clicks { get; } = [];

        /// <summary>
        /// The button has to be on the object already when this runs, in the source tree and in a
        /// clone alike; without one the null check skips the subscription.
        /// </summary>
        protected override void OnWake()
        {
            Woken.Add(this);
            // subscribes to the control beside it, as widgets do when they are made
            GetComponent<Button>()?.OnClick.AddListener(() => Clicks.Add(SceneObject.Name));
        }

        /// <summary>
        /// Clicks is left out, so a copy starts with an empty list of its own. The cast relies on
        /// source being of the same kind as this component.
        /// </summary>
        protected internal override void CopyFrom(Component source, CloneMap map)
        {
            base.CopyFrom(source, map);
            var s = (Linker)source;
            Target = map.Map(s.Target);
            Other = map.Map(s.Other);
            Value = s.Value;
        }
    }

    [Fact]
    public void A_clone_copies_a_three_level_tree_maps_its_inner_references_and_wakes_each_copied_component_once()
    {
        using var logs = new LogCapture();
        using var t = new TestHost();
        var outside = t.Make("Outside");
        var root = t.Make("Root");
        root.Tag = "Panel";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = t.Make("Child");
        child.SetParent(root, false);
        var leaf = t.Make("Leaf");
        leaf.SetParent(child, false);
        leaf.Layer = 5;
        var hidden = t.Make("Hidden");
        hidden.SetParent(child, false);
        hidden.SetActive(false);

        var rootLink = root.AddComponent<Linker>();
        // The references point down, up and out of the tree: root to leaf, leaf to root and child
        // to outside. Mapping downwards needs the leaf's copy, which lies two levels below the
        // component holding the reference.
        rootLink.Target = leaf;
        rootLink.Other = outside.Transform;
        rootLink.Value = 7;
        child.AddComponent<Button>().Interactable = false;
        var childLink = child.AddComponent<Linker>();
        childLink.Target = outside;
        childLink.Other = rootLink;
        var leafLink = leaf.AddComponent<Linker>();
        leafLink.Target = root;
        leafLink.Other = child.GetComponent<Button>();
        leafLink.Enabled = false;
        Linker.Woken.Clear();

        var parent = t.Make("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The local position is kept by default, so the copy lands at (100, 0, 0) + (1, 2, 3) =
        // (101, 2, 3).
        var copy = root.Clone(parent)!;

        var copyChild = copy.GetChild(0)!;
        var copyLeaf = copyChild.FindChild("Leaf")!;
        Assert.Equal((parent, "Root", "Panel", new Vector3(101, 2, 3)), (copy.Parent, copy.Name, copy.Tag, copy.Transform.Position));
        Assert.Equal(["Leaf", "Hidden"], copyChild.Children.Select(c => c.Name));
        Assert.Equal((5, false), (copyLeaf.Layer, copyChild.FindChild("Hidden")!.ActiveSelf));
        Assert.NotSame(root, copy);

        var (cr, cc, cl) = (copy.GetComponent<Linker>()!, copyChild.GetComponent<Linker>()!, copyLeaf.GetComponent<Linker>()!);
        // references into the tree lead into the copy; the ones outside stay
        Assert.Same(copyLeaf, cr.Target);
        Assert.Same(outside.Transform, cr.Other);
        Assert.Equal(7, cr.Value);
        Assert.Same(outside, cc.Target);
        Assert.Same(cr, cc.Other);
        Assert.Same(copy, cl.Target);
        Assert.Same(copyChild.GetComponent<Button>(), cl.Other);
        Assert.False(cl.Enabled);
        Assert.False(copyChild.GetComponent<Button>()!.Interactable);
        // one wake per copied component, each seeing its copied fields; the originals untouched
        Assert.Equal([cr, cc, cl], Linker.Woken);
        Assert.Same(leaf, rootLink.Target);

        // the copy's listener subscribed to the copy's button, not the original's
        copyChild.GetComponent<Button>()!.Interactable = true;
        copyChild.GetComponent<Button>()!.OnPointerClick(null!);
        Assert.Equal(["Child"], cc.Clicks);
        Assert.Empty(childLink.Clicks);
        Assert.DoesNotContain(logs.Lines, l => l.Level >= EngineLogLevel.Warning);
    }

    [Fact]
    public void A_clone_of_an_interface_tree_keeps_its_layout_and_draws_like_the_original()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var panel = UITree.Image(canvas.SceneObject, "Panel", new(0, 1), new(20, -20), new(200, 100), Color.Red);
        panel.Type = ImageType.Filled;
        panel.FillMethod = FillMethod.Horizontal;
        panel.FillAmount = 0.5f;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UITree.Image(panel.SceneObject, "Icon", Vector2.One, Vector2.Zero, new(10, 10), Color.Blue);

        var copy = panel.SceneObject.Clone(canvas.SceneObject)!;
        var img = copy.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, 0.5f, Color.Red), (img.Type, img.FillAmount, img.Color));
        // Same parent and same anchored position give the same rectangle on screen.
        Assert.Equal(panel.RectTransform.ScreenRect, img.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(20, -20), img.RectTransform.AnchoredPosition);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);

        // placed by world position under another parent, the anchored position takes the difference
        var box = UITree.Rect(canvas.SceneObject, "Box", new(0.5f, 0.5f), new(100, 0), new(300, 300));
        // With keepLocalPlacement false the screen rectangle stays the same under Box, whereas the
        // first clone kept its local values.
        var moved = panel.SceneObject.Clone(box.SceneObject, keepLocalPlacement: false)!;
        Assert.Equal(panel.RectTransform.ScreenRect, moved.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// Has no CopyFrom of its own, so Count falls back to its initial 3 in a copy.
    /// </summary>
    sealed class Stateful : Behaviour
    {
        public int Count = 3;
    }

    [Fact]
    public void A_kind_without_a_copy_contract_is_copied_with_defaults_and_named_once()
    {
        using var logs = new LogCapture();
        using var t = new TestHost();
        var o = t.Make("O");
        o.AddComponent<Stateful>().Count = 9;
        // Cloned twice: the source holds 9, the second copy still has 3, and the message about the
        // missing contract appears once, not once per clone.
        o.Clone();
        var again = o.Clone()!;
        Assert.Equal(3, again.GetComponent<Stateful>()!.Count);
        Assert.Single(logs.Lines, l => l.Message.Contains("no copy contract") && l.Message.Contains(nameof(Stateful)));

        // Destroy takes effect at the end of the frame; after that a clone attempt answers null
        // instead of throwing.
        o.Destroy();
        t.Host.RunFrame();
        Assert.Null(o.Clone());
    }
}
