/*
 * Sends clicks at fixed screen points and compares the names that the buttons' listeners write
 * into a list. MakeButton builds each button with a label on top, so most hits land on the label
 * and must climb to the button above it. The order of creation matters, because later siblings and
 * canvases with a higher sort order win the hit. The nested class holds the test that captures the
 * log.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Scripted clicks on a 1280x720 canvas; screen y grows downwards.</summary>
public class ButtonTests
{
    /// <summary>
    /// The 200x100 button gets its listener before any the test adds, so its name comes first in
    /// the list for each click. The 180x80 label leaves a border of 10 where the button's own image
    /// is hit.
    /// </summary>
    static Button MakeButton(Engine.Scene.SceneObject parent, string name, Vector2 pos, List<string> log)
    {
        var img = UITree.Image(parent, name, new(0.5f, 0.5f), pos, new(200, 100), Color.Blue);
        var button = img.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add(name));
        var label = UITree.Rect(img.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(180, 80)).SceneObject.AddComponent<Text>();
        label.Value = name;
        return button;
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_and_not_one_covered_by_another_raycast_target()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var low = MakeButton(canvas.SceneObject, "low", Vector2.Zero, log);          // x 540..740, y 310..410
        MakeButton(canvas.SceneObject, "high", new(150, 0), log);                    // x 690..890, drawn later
        // Full transparency does not let the pointer through: the cover still takes the hit, and
        // with no button above it in the tree the click is lost.
        var cover = UITree.Image(canvas.SceneObject, "Cover", new(0.5f, 0.5f), new(-75, 0), new(50, 200), Color.Clear); // x 540..590
        var glass = UITree.Image(canvas.SceneObject, "Glass", new(0.5f, 0.5f), new(-25, 0), new(50, 200), Color.Red);   // x 590..640
        // The opposite of the cover: the glass is visible and lies on top, but the pointer passes
        // through it to "low".
        glass.RaycastTarget = false;

        UITree.Click(t, new(600, 360));   // through the glass, on "low" and its label
        UITree.Click(t, new(720, 360));   // where "high" overlaps "low"
        UITree.Click(t, new(560, 360));   // on the transparent cover
        Assert.Equal(["low", "high"], log);
        Assert.Same(cover, t.Host.Interface.Raycast(new(560, 360)));
        // the label is hit, and its click goes up to the button that holds it
        Assert.Same(low.SceneObject, t.Host.Interface.Raycast(new(650, 360))!.SceneObject.Parent);
        Assert.Null(t.Host.Interface.Raycast(new(100, 100)));

        // a canvas sorted higher wins; a canvas without a raycaster is never hit
        var above = UITree.Canvas(t.World, "Above", 1);
        MakeButton(above.SceneObject, "above", Vector2.Zero, log);
        var blind = UITree.Canvas(t.World, "Blind", 2, raycaster: false);
        MakeButton(blind.SceneObject, "blind", Vector2.Zero, log);
        // Three more targets overlap at this point. "blind" has the highest order but no
        // raycaster, so "above" with order 1 wins over "low" with its default order.
        UITree.Click(t, new(650, 360));
        Assert.Equal(["low", "high", "above"], log);
    }

    [Fact]
    public void Press_and_release_must_both_be_over_the_button_and_the_listeners_list_follows_add_and_remove()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var button = MakeButton(canvas.SceneObject, "ok", Vector2.Zero, log);
        var centre = new Vector2(640, 360);

        // First a press on the button released outside it, then a press outside released on it.
        // Neither counts as a click.
        UITree.Click(t, centre, new Vector2(10, 10));
        UITree.Click(t, new Vector2(10, 10), centre);
        Assert.Empty(log);

        // Kept in a variable because removal needs the same delegate; another lambda with the same
        // body would not be found.
        Action second = () => log.Add("second");
        button.OnClick.AddListener(second);
        UITree.Click(t, centre);
        Assert.True(button.OnClick.RemoveListener(second));
        // The first removal took the listener out, so the second finds nothing and answers false.
        Assert.False(button.OnClick.RemoveListener(second));
        UITree.Click(t, centre);
        Assert.Equal(["ok", "second", "ok"], log);

        // A button that is not interactable and one whose object is inactive are both tried with
        // its listener still attached, so the count must stay at 3.
        button.Interactable = false;
        UITree.Click(t, centre);
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        UITree.Click(t, centre);
        Assert.Equal(3, log.Count);

        // the box goes away inside its own click: the destroy ends the frame, the next click finds nothing
        button.SceneObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => button.SceneObject.Destroy());
        UITree.Click(t, centre);
        Assert.False(button.IsAlive());
        Assert.Null(t.Host.Interface.Raycast(centre));
    }

    /// <summary>
    /// The nested class joins the collection on its own, since xUnit assigns collections by class
    /// and the outer tests do not capture the log.
    /// </summary>
    [Collection("Static")]
    public class Faults
    {
        [Fact]
        public void A_throwing_listener_is_logged_and_the_others_still_run()
        {
            using var log = new LogCapture();
            using var t = new TestHost();
            var calls = new List<string>();
            var canvas = UITree.Canvas(t.World, "Canvas");
            var button = MakeButton(canvas.SceneObject, "first", Vector2.Zero, calls);
            // Placed between two working listeners: "first" shows that the click arrived, and
            // "third" that the exception did not end the loop.
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => calls.Add("third"));
            UITree.Click(t, new(640, 360));
            Assert.Equal(["first", "third"], calls);
            Assert.Contains(log.Errors, e => e.Contains("click listener") && e.Contains("boom"));
        }
    }
}
