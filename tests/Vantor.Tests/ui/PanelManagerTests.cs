/*
 * Tests PanelManager itself, from lookups and callbacks through asset loading to the close. Most
 * tests open the small "Tree" layout through a PanelScope, act on the panel and then read its
 * lists, the static maps of UIManager and the complaints collected by the scope. Closing gets the
 * most attention because it has to release widgets, child panels, pooled objects, references,
 * tweens and animators in a fixed order while script callbacks can still see the panel. The maps
 * and layers are static, so the class runs in the "Static" collection.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;
using static Vantor.Tests.UI.Layouts;
using static Vantor.Tests.UI.PanelScope;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

/// <summary>The panel manager: lookups, close callbacks, visibility, assets, the close in its order, clones and identifiers.</summary>
[Collection("Static")]
public class PanelManagerTests
{
    /// <summary>
    /// Component type names as the layout descriptions spell them; the serializer gets them as
    /// text, not as types.
    /// </summary>
    const string kRect = "Vantor.Engine.UI.RectTransform";
    const string kImage = "Vantor.Engine.UI.Image";

    /// <summary>"Tree": a root with widget "a" (a plain object holding "a1" below it) and widget "b" (an image).</summary>
    static string PutTree(PanelScope s) => s.PutLayout("Tree", UISerializer.Serializer(Panel("r",
        ("r", Obj("Tree", ["a", "b"], (kRect, Rec()))),
        ("a", Obj("A", ["a1"], (kRect, Rec()))),
        ("a1", Obj("A1", null, (kRect, Rec()))),
        ("b", Obj("B", null, (kRect, Rec()), (kImage, Rec())))))!,
        [Widget("a", 1, UIType.BaseTransform), Widget("a1", 2, UIType.BaseTransform), Widget("b", 3, UIType.Image)]);

    /// <summary>
    /// Both failures return null and log the panel's name with the identifier that was asked for.
    /// </summary>
    [Fact]
    public void Widgets_are_found_by_identifier_and_an_unknown_or_empty_one_is_an_error()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        Assert.IsType<ULuaUIBasePort>(m.GetBehbyGuid("b"));
        // GameObjectList runs depth first: the root is 0, A is 1, A1 is 2 and B is 3, the same
        // numbers the widget records in PutTree use.
        Assert.Same(m.GameObjectList[3].GetComponent<ULuaUIBase>(), m.GetBehbyGuid("b")!.behbase);
        Assert.Null(m.GetBehbyGuid("nope"));
        Assert.Null(m.GetBehbyGuid(""));
        Assert.Equal(["[Error]:面板: Tree 上不存在Guid: nope", "[Error]:面板: Tree 上不存在Guid: "], s.Complaints);
    }

    /// <summary>
    /// A script may keep a key long after its callback was removed. If keys were reused, a late
    /// RemoveCloseEvent could take away somebody else's callback.
    /// </summary>
    [Fact]
    public void Close_callback_keys_count_from_0_per_panel_and_are_never_reused()
    {
        using var s = new PanelScope();
        string path = PutTree(s);
        var (m, other) = (s.Open(path).panelmanager!, s.Open(path).panelmanager!);
        var ran = new List<int>();
        Assert.Equal(0, m.AddCloseEvent(() => ran.Add(0)));
        Assert.Equal(1, m.AddCloseEvent(() => ran.Add(1)));
        // The other panel starts at 0 although this one has already given out two keys, and a null
        // callback gets a key like any other.
        Assert.Equal(0, other.AddCloseEvent(null));
        m.RemoveAllCloseEvent();
        // Clearing the callbacks does not reset the counter: 0 and 1 are gone, so the next key is
        // 2.
        Assert.Equal(2, m.AddCloseEvent(() => ran.Add(2)));
        Assert.Equal(3, m.AddCloseEvent(() => ran.Add(3)));
        m.RemoveCloseEvent(2);
        // Key 7 was never given out, and removing it does nothing and logs nothing.
        m.RemoveCloseEvent(7);
        m.ClosePanel();
        Assert.Equal([3], ran);
        // After the close the call is refused: it answers 0, logs a warning and does not run the
        // callback.
        Assert.Equal(0, m.AddCloseEvent(() => ran.Add(4)));
        Assert.Equal(["[Warn]:PanelManager_AddCloseEvent_对象被销毁仍调用接口"], s.Complaints);
    }

    [Fact]
    public void Hiding_tells_the_active_widgets_first_showing_tells_none_and_the_visible_flag_is_the_roots_own()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        var heard = new List<string>();
        // The handler notes whether the root was still active when it ran, which fixes the order
        // of telling the widgets and switching the root off.
        foreach (string id in new[] { "a", "a1", "b" })
            m.GetBehbyGuid(id)!.behbase!.onHide = () => heard.Add(id + (m.SceneObject.ActiveSelf ? " while shown" : ""));
        // B is inactive on its own before the panel is hidden, so it must be missing from what was
        // heard.
        m.GameObjectList[3].SetActive(false);
        m.SetVisible(false);
        Assert.Equal(["a while shown", "a1 while shown"], heard);
        Assert.False(m.GetVisible());
        heard.Clear();
        m.SetVisible(true);
        Assert.Empty(heard);
        // its own flag, not its activity under an inactive parent
        UIManager.LayerList[0].SetActive(false);
        Assert.True(m.GetVisible());
        // Restored because the layer object is reached through a static list and is still in use
        // until the scope ends.
        UIManager.LayerList[0].SetActive(true);
    }

    [Fact]
    public void A_resource_path_loses_its_prefix_in_any_case_and_a_controller_always_loads_at_once()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        var loader = s.Layout.Loader;
        // Opening the panel has already gone through the loader, so earlier entries are cleared to
        // leave only the path under test.
        loader.Loads.Clear();
        // Prefix and case are both normalised: "ASSETS/RESOURCES/UI/Icons/A.PNG" becomes
        // "ui/icons/a.png", which is also the key in mResMap. Without that, two spellings would
        // load the asset twice.
        m.SynGetRes("ASSETS/RESOURCES/UI/Icons/A.PNG", _ => { }, false);
        Assert.Equal(["ui/icons/a.png"], loader.Loads);
        Assert.Same(UIManager.mResMap["ui/icons/a.png"], m.mResList.Single());

        s.Setting.UILoadResIsAsyn = true;
        object? got = null;
        // The fallback text marks that the callback ran even if the asset is null, so the next
        // assertion tests the timing and not the asset.
        m.GetAssetFromPath("ui/anim/door.controller", typeof(EngineObject), a => got = a ?? "arrived");
        Assert.NotNull(got);
        // The material, asked for in the same way, stays pending. This shows that the controller
        // above was an exception to the asynchronous setting.
        m.GetAssetFromPath("ui/m.mat", typeof(Material), a => got = null);
        Assert.Equal(1, loader.PendingCount);
        // an empty path and "none" ask for nothing
        m.GetAssetFromPath("", typeof(Material), _ => throw new InvalidOperationException());
        m.GetAssetFromPath("none", typeof(Material), _ => throw new InvalidOperationException());
        Assert.Equal(1, loader.PendingCount);
    }

    /// <summary>
    /// Both loads are requested asynchronously and are still pending when the panel closes, so
    /// their completion finds nobody to serve.
    /// </summary>
    [Fact]
    public void A_load_finishing_after_the_close_is_given_back_at_once_and_calls_no_one()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        bool called = false;
        m.SynGetRes("ui/late.bin", _ => called = true, true);
        m.SynGetSprite("ui/atlas/icon.png", _ => called = true, true);
        m.ClosePanel();
        while (s.Layout.Loader.PendingCount > 0)
            s.Layout.Loader.Deliver();
        Assert.False(called);
        // Counts of 0 mean the references were given back. The sprite's reference is counted on
        // its atlas, common.png, not under its own path.
        Assert.Equal((0, 0), (UIManager.mResMap["ui/late.bin"].index, UIManager.mResMap["ui/atlas/common.png"].index));
        Assert.DoesNotContain("ui/atlas/icon.png", UIManager.mSpriteMap.Keys);
        Assert.Empty(m.mResList);
    }

    /// <summary>
    /// Hooks a handler into nearly each stage of the close and has them write to one trace. Effects
    /// without a handler are read by State from inside the first close callback, which separates
    /// what happens before the callbacks from what happens after them.
    /// </summary>
    [Fact]
    public void Closing_runs_its_steps_in_order()
    {
        using var s = new PanelScope();
        s.Ui.Manager.CreateLayer(2);
        string tree = PutTree(s), leaf = s.PutLayout("Leaf", RootOnly("Leaf"));
        var m = s.Ui.Manager.OpenUI("Tree", 1, true, true).panelmanager!;
        var trace = new List<string>();
        var (pa, pb) = (m.GetBehbyGuid("a")!, m.GetBehbyGuid("b")!);
        // A copy, because the handlers read the facades during the close and the assertions read
        // them after it, when the panel's own list may have changed.
        var ports = m.BehPort_List.ToList();
        foreach (var port in ports)
        {
            string id = m.BehGuid_List[ports.IndexOf(port)];
            port.behbase!.onHide = () => trace.Add("hide " + id);
            // Draws one mark per facade, "x" for closed and "-" for open. "close a1 x--" thus
            // means that a's facade was already closed when a1's handler ran, while a1's own was
            // not.
            port.behbase.onClose = () => trace.Add("close " + id + " " + string.Concat(ports.Select(p => p.IsClose ? "x" : "-")));
        }
        foreach (string name in new[] { "first", "second" })
        {
            // LoadUIData places the child under widget a but does not tell the parent, so both
            // directions of the link are set by hand below.
            var child = UILoader.LoadUIData(leaf, true, pa.behbase!.Transform, true).panelmanager!;
            child.ParentPanel = m;
            m.ChildPanel_List.Add(child);
            // The count shows when a child leaves the list. "second" still sees 2 and "first" sees
            // 1, so children close from the last to the first and each is removed only after its
            // callbacks ran.
            child.AddCloseEvent(() => trace.Add("child " + name + " closes, the parent still lists " + m.ChildPanel_List.Count));
        }
        var pooled = s.Open(leaf).panelmanager!;
        m.ObjectPool["kept"] = pooled.SceneObject;
        // An entry whose object is already destroyed. The close has to pass over it without a
        // complaint.
        m.ObjectPool["gone"] = new SceneObject(s.World, "gone");
        m.ObjectPool["gone"].DestroyNow();
        pooled.AddCloseEvent(() => trace.Add("pooled"));
        m.SynGetRes("ui/r.bin", _ => { }, false);
        m.SynGetSprite("ui/atlas/icon.png", _ => { }, false);
        var (res, sprite) = (UIManager.mResMap["ui/r.bin"], UIManager.mSpriteMap["ui/atlas/icon.png"]);
        float f = 0;
        // Still running at the close. Its callback must be taken away, otherwise "tween" could run
        // after the panel is gone.
        var running = Tweens.To(() => f, v => f = v, 1, 10).SetOnComplete(() => trace.Add("tween"));
        running.Play();
        var finished = Tweens.To(() => f, v => f = v, 1, 10);
        finished.Kill(true);
        // Assigned after the kill, so it cannot have run from it. The close leaves tweens that are
        // no longer active untouched, which the later NotNull check relies on.
        finished.OnComplete = () => trace.Add("finished tween");
        m.tweenList.AddRange([running, finished]);
        var animator = new UIAnimator();
        m.mAnimationData = new UIAnimationData();
        m.mAnimationData.PanelAnimatorDic["show"] = animator;
        var task = new AnimatorTask { Animator = animator };
        // Registered in the static list of running animators, which would go on driving the
        // animator if the close did not remove the task.
        UIAnimationManage.AddUIAnimtor(task);
        m.AnimatorCallBack = () => trace.Add("animator end");
        var canvas = m.mCanvas!;
        Assert.Same(canvas, s.Ui.Manager.canvasList[1].Single());
        // Evaluated when called, so the text describes the moment of the callback. The canvas
        // count and the animator entry are included because both are cleaned up only afterwards.
        string State() => $"objects {(pb.behbase!.IsAlive() && m.SceneObject.IsAlive() ? "alive" : "gone")}, closed {m.IsClose}, "
            + $"children {m.ChildPanel_List.Count}, references {res.index}/{sprite.index} listed {m.mResList.Count + m.mSpriteList.Count}, "
            + $"tween {(running.OnComplete == null ? "silent" : "armed")}, keyframes {(UIAnimationManage.UIAnimtorList.Contains(task) ? "on" : "off")}, "
            + $"canvases {s.Ui.Manager.canvasList[1].Count}";
        m.AddCloseEvent(() => trace.Add("callback 0: " + State()));
        m.AddCloseEvent(() => trace.Add("callback 1"));

        m.ClosePanel();

        // Read from top to bottom: widgets are hidden, then closed one by one, then children, then
        // pooled panels, then the callbacks in key order. At callback 0 the references are back at
        // 0 and the tween is silent, but the objects, the animator task and the canvas are still
        // there. A callback may therefore still use the widgets, but not count on loaded assets
        // being held.
        Assert.Equal([
            "hide a", "hide a1", "hide b",
            "close a ---", "close a1 x--", "close b xx-",
            "child second closes, the parent still lists 2", "child first closes, the parent still lists 1",
            "pooled",
            "callback 0: objects alive, closed False, children 0, references 0/0 listed 0, tween silent, keyframes on, canvases 1",
            "callback 1"], trace);
        Assert.True(ports.All(p => p.IsClose));
        Assert.Null(m.AnimatorCallBack);
        Assert.NotNull(finished.OnComplete);
        Assert.DoesNotContain(task, UIAnimationManage.UIAnimtorList);
        Assert.True(m.IsClose);
        Assert.Empty(s.Ui.Manager.canvasList[1]);
        Assert.False(UIManager.LayerList[1].ActiveSelf);
        Assert.True(m.SceneObject.IsDestroyed && pa.behbase!.IsDestroyed);
        Assert.Empty(s.Complaints);
        // Asked directly, a closed panel answers false and warns, whereas its facade answers false
        // without a log line.
        Assert.False(m.GetVisible());
        Assert.Equal(["[Warn]:PanelManager_GetVisible_对象被销毁仍调用接口"], s.Complaints);
    }

    /// <summary>
    /// One failing script must not leave a panel half closed, so exceptions from a widget handler
    /// and from a close callback are both caught and logged.
    /// </summary>
    [Fact]
    public void A_throwing_close_callback_is_logged_and_the_close_goes_on()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        m.GetBehbyGuid("a")!.behbase!.onClose = () => throw new InvalidOperationException("widget");
        m.AddCloseEvent(() => throw new InvalidOperationException("script"));
        bool later = false;
        m.AddCloseEvent(() =>
        {
            later = true;
            // closing again from a callback is refused
            m.ClosePanel();
        });
        // Three complaints are expected, in the order of the close: the widget's exception, the
        // first callback's exception, and the refusal of the nested ClosePanel. That refusal comes
        // although IsClose is still false while callbacks run, as the order test shows.
        m.ClosePanel();
        Assert.True(later && m.IsClose && m.SceneObject.IsDestroyed);
        Assert.Equal(3, s.Complaints.Count);
        Assert.Contains("widget", s.Complaints[0]);
        Assert.Contains("script", s.Complaints[1]);
        Assert.Equal("[Warn]:PanelManager_ClosePanel_对象被销毁仍调用接口", s.Complaints[2]);
    }

    [Fact]
    public void Sort_positions_reach_every_descendant_panel_and_child_transforms_sort_deepest_first()
    {
        using var s = new PanelScope();
        string leaf = s.PutLayout("Leaf", UISerializer.Serializer(Panel("r", ("r", Obj("Leaf", ["c"])), ("c", Obj("C", null, ("Vantor.Engine.UI.Canvas", Rec()))))))!;
        var top = s.Open(leaf).panelmanager!;
        var mid = s.Open(leaf, true, top.Transform).panelmanager!;
        var low = s.Open(leaf, true, mid.Transform).panelmanager!;
        // The sort position travels along ChildPanel_List, not along the object tree, so the
        // nesting made by the openings is not enough and the lists are filled by hand.
        top.ChildPanel_List.Add(mid);
        mid.ChildPanel_List.Add(low);
        top.SetSubCanvas_ParticleSortLayerID(3);
        // All three levels get 3, both as the number and as the name on their sub-canvas, with
        // sorting override switched on so that the name takes effect.
        Assert.All(new[] { top, mid, low }, p => Assert.Equal((3, "3", true), (p.SortLayerID, p.SubCanvaes.Single().SortingLayerName, p.SubCanvaes.Single().OverrideSorting)));

        // Depths are given out of order and include a negative one, so neither insertion order nor
        // absolute value would produce the expected result.
        var kids = new[] { 0f, 3f, 1.5f, -2f }.Select(z =>
        {
            var o = new SceneObject(s.World, "z" + z);
            o.SetParent(top.SceneObject, false);
            o.Transform.Position = new Vector3(0, 0, z);
            return o.Transform;
        }).ToList();
        top.SortTransList.AddRange(kids);
        top.ChildPanelSort();
        Assert.Equal(["z3", "z1.5", "z0", "z-2"], top.SortTransList.Select(t => t.SceneObject.Name));
        // The siblings are reordered too, not only the list. The four take the first places, ahead
        // of C and the middle panel, which were children before them.
        Assert.Equal(["z3", "z1.5", "z0", "z-2"], top.SceneObject.Children.Take(4).Select(c => c.Name));
    }

    /// <summary>
    /// Indexes come from scripts, so a reasonable one may extend the list while an absurd one must
    /// not.
    /// </summary>
    [Fact]
    public void Tip_colours_are_padded_with_white_and_a_script_index_cannot_size_the_list()
    {
        using var s = new PanelScope();
        var m = s.Open(PutTree(s)).panelmanager!;
        m.tipscolor.Add(Color.Red);
        // Index 5 needs six entries: the single red one is kept and five whites are appended.
        Assert.Equal(Color.White, m.TipColor(5));
        Assert.Equal([Color.Red, .. Enumerable.Repeat(Color.White, 5)], m.tipscolor);
        Assert.Equal(Color.Red, m.TipColor(0));
        Assert.Equal(Color.White, m.TipColor(-1));
        // Padding up to this index would exhaust memory. Like -1 it gets white and a complaint,
        // and the list stays at six.
        Assert.Equal(Color.White, m.TipColor(int.MaxValue));
        Assert.Equal(6, m.tipscolor.Count);
        Assert.Equal(2, s.Complaints.Count);
    }
}
