/*
 * Checks the UCoreUtil helpers that add, find and walk components and scene objects, using a fresh
 * FrameworkHost per test. Tree builds a small hierarchy with three objects named "target", which
 * shows which match a search returns. The remaining checks cover ground-plane vector maths, where
 * y is ignored, and colour conversion.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class UCoreUtilSceneTests : IDisposable
{
    readonly FrameworkHost mHost = new();

    public void Dispose() => mHost.Dispose();

    public sealed class CTag : Component { }

    public sealed class CMark : Component { }

    [Fact]
    public void AddComponent_by_type_replaces_at_once_and_the_generic_form_at_frame_end()
    {
        var go = mHost.Make("go");
        go.AddComponent<CTag>();
        go.AddComponent<CTag>();
        // The form that takes a Type destroys both existing tags before it returns, so only the
        // new one is left.
        var added = UCoreUtil.AddComponent(go, typeof(CTag));
        Assert.Same(added, Assert.Single(go.GetComponents<CTag>()));

        go.AddComponent<CTag>();
        var fresh = UCoreUtil.AddComponent<CTag>(go.Transform);
        // The generic form only marks the old ones for removal: the tag from the Type call, the
        // one added after it and the fresh one are all present until the frame ends.
        Assert.Equal(3, UCoreUtil.GetComponents<CTag>(go)!.Length);
        mHost.Host.RunFrame();
        Assert.Same(fresh, Assert.Single(UCoreUtil.GetComponents(go, typeof(CTag))!));

        UCoreUtil.RmvComponent(go, typeof(CTag));
        Assert.Empty(UCoreUtil.GetComponents<CTag>(go)!);
        // RmvComponent takes effect without waiting for a frame.
        Assert.True(fresh!.IsDestroyed);
    }

    [Fact]
    public void An_absent_object_gives_absent_results()
    {
        SceneObject? none = null;
        var dead = mHost.Make("dead");
        dead.DestroyNow();
        // A destroyed object must be treated just like null, so both go through the same calls.
        foreach (var go in new[] { none, dead })
        {
            Assert.Null(UCoreUtil.AddComponent(go, typeof(CTag)));
            Assert.Null(UCoreUtil.AddComponent<CTag>(go));
            Assert.Null(UCoreUtil.GetComponent(go, typeof(CTag)));
            Assert.Null(UCoreUtil.GetComponents(go, typeof(CTag)));
            Assert.Null(UCoreUtil.GetComponentsInChildren(go, typeof(CTag), true));
            Assert.Null(UCoreUtil.FindChild(go, "a"));
            Assert.Null(UCoreUtil.FindSibling(go, "a"));
            Assert.Null(UCoreUtil.GetChild<CTag>(go, "a"));
            // Callable on null because GetChild is an extension method. The name is the object's
            // own, which would match if the object were alive.
            Assert.Null(go.GetChild("dead"));
            UCoreUtil.RmvComponent(go, typeof(CTag));
        }
        // The cast selects the Transform overload, as a bare null would not name one.
        Assert.Null(UCoreUtil.GetComponent((Transform?)null, typeof(CTag)));
    }

    // root
    //   a
    //     target      <- first match; its child "target" is below it and never returned
    //       target
    //   b
    //     c
    //       target    <- later in depth-first order: the answer
    SceneObject Tree(out SceneObject first, out SceneObject cousin)
    {
        // The order in which children are attached sets the depth-first order that the tests rely
        // on, so a must come before b.
        var root = mHost.Make("root");
        var a = Child(root, "a");
        first = Child(a, "target");
        Child(first, "target");
        var b = Child(root, "b");
        cousin = Child(Child(b, "c"), "target");
        return root;
    }

    SceneObject Child(SceneObject parent, string name)
    {
        var o = mHost.Make(name);
        o.SetParent(parent, false);
        return o;
    }

    [Fact]
    public void GetChild_by_name_takes_the_last_match_not_below_another()
    {
        var root = Tree(out var first, out var cousin);
        Assert.Same(cousin, root.GetChild("target"));
        // With the later match detached, the answer is the upper target under a. The one nested
        // inside it is not considered, as the search stops below a match.
        cousin.SetParent(null);
        Assert.Same(first, root.GetChild("target"));
        // The starting object itself can match.
        Assert.Same(root, root.GetChild("root"));
        Assert.Null(root.GetChild("nobody"));
    }

    [Fact]
    public void TraverseChild_visits_depth_first_and_false_skips_only_the_descendants()
    {
        var root = Tree(out _, out _);
        var seen = new List<string>();
        UCoreUtil.TraverseChild(root, o =>
        {
            seen.Add(o.Name);
            return o.Name != "a";
        });
        // Returning false for a hides both targets below it, but the walk goes on to its sibling
        // b.
        Assert.Equal(new[] { "root", "a", "b", "c", "target" }, seen);
    }

    [Fact]
    public void Path_lookups_and_tags()
    {
        var root = Tree(out var first, out var cousin);
        var c = cousin.Parent!;
        c.AddComponent<CMark>();
        Assert.Same(cousin, UCoreUtil.FindChild(root, "b/c/target"));
        Assert.Same(c, UCoreUtil.FindSibling(c, "c"));
        // An object without a parent looks among the roots of the scene, so a path here starts
        // with the root's own name.
        Assert.Same(root, UCoreUtil.FindSibling(root, "root"));
        Assert.Same(first, UCoreUtil.FindSibling(root, "root/a/target"));
        Assert.NotNull(UCoreUtil.GetChild<CMark>(root, "b/c"));
        // Only the object at the path is asked: b has no mark, although its child c does.
        Assert.Null(UCoreUtil.GetChild<CMark>(root, "b"));
        Assert.NotNull(UCoreUtil.GetComponentInChildren<CMark>(root, false));
        c.SetActive(false);
        // Once c is inactive, its mark is found only when inactive objects are included, as in the
        // next check.
        Assert.Null(UCoreUtil.GetComponentInChildren(root, typeof(CMark), false));
        Assert.Single(UCoreUtil.GetComponentsInChildren<CMark>(root.Transform, true)!);

        string scene = root.SceneName;
        Assert.Same(root, UCoreUtil.FindObject(scene, "root"));
        // A bare name matches root objects only, and a is a child.
        Assert.Null(UCoreUtil.FindObject(scene, "a"));
        first.Tag = "Enemy";
        cousin.Tag = "Enemy";
        var other = mHost.Make("other");
        var late = Child(other, "late");
        late.Tag = "Enemy";
        // Three objects carry the tag; the result is the last one met, under the root made last.
        Assert.Same(late, UCoreUtil.FindObjectWithTag(scene, "Enemy"));
        Assert.Null(UCoreUtil.FindObjectWithTag("Elsewhere", "Enemy"));
    }

    [Fact]
    public void Ground_plane_and_colour_conversions()
    {
        Assert.True(new Vector3(1, 5, 2).Equals2D(new Vector3(1, 9, 2)));
        // The comparison is exact, with no tolerance: a difference of 0.00001 in z is enough.
        Assert.False(new Vector3(1, 0, 2).Equals2D(new Vector3(1, 0, 2.00001f)));
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).xz());
        // The differences are 3 in x and 4 in z, giving 5; the 8 in y is ignored.
        Assert.Equal(5f, new Vector3(0, 7, 0).Distance2D(new Vector3(3, -1, 4)));
        // The bytes run red, green, blue, alpha from the highest: FF is full red and the final 80
        // is an alpha of 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), UCoreUtil.HexToColor(0xFF000080));
        // Passes as long as the call does not throw.
        UCoreUtil.Vibrate();
    }
}
