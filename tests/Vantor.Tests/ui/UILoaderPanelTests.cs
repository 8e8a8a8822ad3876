/*
 * Opens panels from stored files through UILoader and checks what ends up in the scene, in the
 * template caches and in the widget lists. With caching on, a binary layout is built once as an
 * inactive template in UIMinObj or UIMaxObj, chosen by file size, and each opening gets a clone.
 * Without it, the file is read on each opening. The identifier file beside a layout says which
 * objects become widgets; each one accepted gets a behaviour and a facade. PanelScope supplies the
 * files, the settings and the complaints, and the caches are static, hence the "Static"
 * collection.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;
using static Vantor.Tests.UI.PanelScope;

namespace Vantor.Tests.UI;

/// <summary>Opening panels: the template caches, the identifier file and the widget kinds, bad files.</summary>
[Collection("Static")]
public class UILoaderPanelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_path_is_read_once_and_each_opening_gets_a_clone_of_the_inactive_template(bool develop)
    {
        using var s = new PanelScope(develop);
        string path = s.PutDemo();
        // The ticks taken before and after bracket the template's time stamp, so the test needs no
        // fixed clock.
        long before = DateTime.Now.Ticks;
        // the loader's own cache argument is not consulted
        var a = UILoader.LoadUIData(path, true, s.Layer0, false).panelmanager!;
        // The second opening asks for a hidden panel, which shows that visibility belongs to the
        // clone and not to the template.
        var b = UILoader.LoadUIData(path, false, s.Layer0, false).panelmanager!;
        long after = DateTime.Now.Ticks;

        // Two openings but one read: the second is served from the template.
        Assert.Equal(1, s.ReadsOf("Demo.byte"));
        var cache = UIManager.UIMaxObj[path];
        var template = cache.go!;
        // The template must stay inactive, or it would be shown beside its own clones.
        Assert.False(template.ActiveSelf);
        // without a cache pool (development mode) the template waits at the scene root
        Assert.Same(develop ? null : UIManager.UICachePool, template.Parent);
        Assert.InRange(cache.time, before, after);
        Assert.NotSame(a, b);
        Assert.All(new[] { a, b }, p => Assert.Same(UIManager.LayerList[0], p.SceneObject.Parent));
        Assert.Equal((true, false), (a.GetVisible(), b.GetVisible()));

        // each clone has its own facades on its own objects, of the widget's class
        var (pa, pb) = (a.GetBehbyGuid("ok_button")!, b.GetBehbyGuid("ok_button")!);
        Assert.IsType<ULuaButtonPort>(pa);
        Assert.NotSame(pa, pb);
        // The identifier data gives an object index, which must be looked up in the clone's own
        // list. A facade still pointing into the template would drive an object nobody sees.
        Assert.Same(a.GameObjectList[a.GuidData.Single(g => g.UIGuid == "ok_button").GameObjectIndex], pa.behbase!.SceneObject);
        Assert.Same(a, pa.behbase.panelmanager);
        Assert.IsType<ULuaUIBasePort>(a.GetBehbyGuid("title_text"));
        Assert.Equal(5, a.BehPort_List.Count);
        // the clone's assets are its own: the frame sprite arrived on the clone, never on the template
        Assert.NotNull(a.GameObjectList[1].GetComponent<Image>()!.Sprite);
        // If the template took the sprite, the loads of one clone would change what later clones
        // start from.
        Assert.Null(template.GetComponent<PanelManager>()!.GameObjectList[1].GetComponent<Image>()!.Sprite);
    }

    public static TheoryData<string, bool, bool, int, bool> Modes => new()
    {
        // what, IsCaChe, a text layout, reads after two openings, a template kept
        { "binary, cache on", true, false, 1, true },
        { "binary, cache off", false, false, 2, false },
        { "text layout, cache on", true, true, 2, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Only_binary_layouts_with_the_setting_on_become_templates(string what, bool cache, bool text, int reads, bool kept)
    {
        // Each row opens the same path twice, so one read means that a template was used and two
        // mean that there was none.
        using var s = new PanelScope();
        s.Setting.IsCaChe = cache;
        // The text layout is stored under the same .byte name, so the loader has to tell the
        // format from the content.
        string path = text ? s.PutLayout("Demo", DemoPanel.Text) : s.PutDemo();
        var parent = new SceneObject(s.World, "parent");
        var first = s.Open(path, true, parent.Transform).panelmanager!;
        var second = s.Open(path, true, parent.Transform).panelmanager!;
        Assert.True(reads == s.ReadsOf("Demo.byte"), what);
        // Either cache counts here, since the size of the file decides which one a template goes
        // to.
        Assert.Equal(kept, UIManager.UIMaxObj.ContainsKey(path) || UIManager.UIMinObj.ContainsKey(path));
        // Both panels hang under the given parent in the order of opening, and nothing else does,
        // so a template cannot have slipped in there.
        Assert.Equal([first.SceneObject, second.SceneObject], parent.Children);
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_panel_opens_shown_or_hidden_as_asked_with_or_without_templates(bool cache, bool active)
    {
        // The four rows matter because a template is inactive: a clone asked for as shown has to
        // be switched on, while a panel built directly starts from the state in its file.
        using var s = new PanelScope();
        s.Setting.IsCaChe = cache;
        string path = s.PutDemo();
        var parent = new SceneObject(s.World, "parent");
        var panel = s.Open(path, active, parent.Transform).panelmanager!;
        Assert.Same(parent, panel.SceneObject.Parent);
        // The object's own active flag and the panel's visibility have to agree.
        Assert.Equal((active, active), (panel.SceneObject.ActiveSelf, panel.GetVisible()));
    }

    [Fact]
    public void Reading_a_cached_path_again_destroys_the_template_it_replaces()
    {
        // LayoutScope hands the bytes straight to the reader, so the second read builds a new
        // template for a path that already has one.
        using var s = new LayoutScope();
        s.Setting.IsCaChe = true;
        const string kPath = "Data/bytes/Again.byte";
        // Looks in the small cache first and then in the large one, so the test does not depend on
        // the cut point.
        static SceneObject Template() => (UIManager.UIMinObj.GetValueOrDefault(kPath) ?? UIManager.UIMaxObj[kPath]).go!;
        s.Read(PanelScope.RootOnly("First"), kPath);
        var first = Template();
        // Counted after the first read, so the first template and its clone are already included.
        int roots = s.Roots;
        var clone = s.Read(PanelScope.RootOnly("Second"), kPath).panelmanager!;
        var second = Template();
        Assert.Equal(("Second", "Second"), (second.Name, clone.SceneObject.Name));
        Assert.False(first.IsAlive(), "the replaced template is still alive");
        // one clone more, the template swapped for the new one
        Assert.Equal(roots + 1, s.Roots);
        // Counts both caches together, as a stale entry could otherwise remain in the other one.
        Assert.Equal(1, UIManager.UIMinObj.Count + UIManager.UIMaxObj.Count);
    }

    /// <summary>
    /// In the second row A is cloned again at 40, so B with 20 is the oldest when D arrives at 50,
    /// and B goes. With equal times the entry met first is removed.
    /// </summary>
    public static TheoryData<string, string[], long[], string[]> Evictions => new()
    {
        // the order of openings, the clock at each cloning, the templates left
        { "the oldest goes", ["A", "B", "C", "D"], [10, 20, 30, 40], ["B", "C", "D"] },
        { "a template cloned again is young", ["A", "B", "C", "A", "D"], [10, 20, 30, 40, 50], ["A", "C", "D"] },
        { "of equal times the first met goes", ["A", "B", "C", "D"], [7, 7, 7, 7], ["B", "C", "D"] },
    };

    [Theory]
    [MemberData(nameof(Evictions))]
    public void A_cache_keeps_its_limit_plus_one_and_evicts_the_template_cloned_longest_ago(string what, string[] opens, long[] clock, string[] left)
    {
        using var s = new PanelScope();
        int tick = 0;
        // Replaces the loader's clock with the row's values, one for each opening. Asking for the
        // time more often than that would run past the array and fail the test.
        UILoader.sNow = () => clock[tick++];
        var templates = new Dictionary<string, SceneObject>();
        foreach (string name in opens)
        {
            string path = s.PutLayout(name, RootOnly(name));
            s.Open(path);
            // Keeps hold of each template, because an evicted one can no longer be reached through
            // the cache afterwards.
            templates[name] = UIManager.UIMaxObj[path].go!;
        }
        // Keys are sorted before comparing, so the test says which templates remain and nothing
        // about their order in the cache.
        Assert.True(left.Select(n => "Data/bytes/" + n + ".byte").SequenceEqual(UIManager.UIMaxObj.Keys.Order(StringComparer.Ordinal)), what);
        // Leaving the cache is not enough: an evicted template must also be destroyed, and the
        // kept ones must not be.
        foreach (var (name, go) in templates)
            Assert.Equal(!left.Contains(name), go.IsDestroyed);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_file_shorter_than_the_cut_point_is_a_small_template(int longer, bool small)
    {
        using var s = new PanelScope();
        var bytes = RootOnly();
        // The comparison is strict. A file one byte below the cut point is small, and one exactly
        // at the cut point already counts as large.
        s.Setting.CutPoint = bytes.Length + longer;
        string path = s.PutLayout("Tiny", bytes);
        s.Open(path);
        Assert.Equal((small, !small), (UIManager.UIMinObj.ContainsKey(path), UIManager.UIMaxObj.ContainsKey(path)));
    }

    /// <summary>A root with one child per widget kind, each carrying what such a widget would.</summary>
    static byte[] AllKinds() => UISerializer.Serializer(Panel("r",
        [("r", Obj("Root", Enumerable.Range(0, 17).Select(i => "w" + i).ToArray())),
            .. Enumerable.Range(0, 17).Select(i => ("w" + i, Obj("W" + i, null, ("Vantor.Engine.UI.RectTransform", Rec()))))]))!;

    /// <summary>
    /// Maps each kind to the exact classes it must get. Image and Text share one pair, having no
    /// class of their own.
    /// </summary>
    public static TheoryData<UIType, Type, Type> Kinds => new()
    {
        { UIType.BaseTransform, typeof(ULuaBehaviourBase), typeof(ULuaBehaviourBasePort) },
        { UIType.Image, typeof(ULuaUIBase), typeof(ULuaUIBasePort) },
        { UIType.Text, typeof(ULuaUIBase), typeof(ULuaUIBasePort) },
        { UIType.Button, typeof(ULuaButton), typeof(ULuaButtonPort) },
        { UIType.Toggle, typeof(ULuaToggle), typeof(ULuaTogglePort) },
        { UIType.Dropdown, typeof(ULuaDropDown), typeof(ULuaDropDownPort) },
        { UIType.ScrollRect, typeof(ULuaScrollRect), typeof(ULuaScrollRectPort) },
        { UIType.InputField, typeof(ULuaInputField), typeof(ULuaInputFieldPort) },
        { UIType.Slider, typeof(ULuaSlider), typeof(ULuaSliderPort) },
        { UIType.Scrollbar, typeof(ULuaScrollbar), typeof(ULuaScrollbarPort) },
        { UIType.InlineText, typeof(ULuaRichText), typeof(ULuaRichTextPort) },
        { UIType.ToggleGroup, typeof(ULuaToggleGroup), typeof(ULuaToggleGroupPort) },
        { UIType.JoyStick, typeof(ULuaJoystick), typeof(ULuaJoystickPort) },
        { UIType.RawImage, typeof(ULuaRawImage), typeof(ULuaRawImagePort) },
        { UIType.MiniMap, typeof(ULuaMiniMap), typeof(ULuaMiniMapPort) },
        { UIType.ScrollList, typeof(ULuaScrollList), typeof(ULuaScrollListPort) },
        { UIType.Radar, typeof(ULuaRadar), typeof(ULuaRadarPort) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_gets_its_behaviour_and_facade_in_the_template_and_in_each_clone(UIType kind, Type behaviour, Type port)
    {
        using var s = new PanelScope();
        // Widget i sits on object i + 1, because object 0 is the root. Kind 3, for example, is
        // "id3" on object 4.
        string path = s.PutLayout("Kinds", AllKinds(), Enumerable.Range(0, 17).Select(i => Widget("id" + i, i + 1, (UIType)i)));
        var clone = s.Open(path).panelmanager!;
        var template = UIManager.UIMaxObj[path].go!.GetComponent<PanelManager>()!;
        string id = "id" + (int)kind;
        // The template is checked beside the clone, since its widgets are what the clone's are
        // made from and must keep pointing at the template's own objects.
        foreach (var panel in new[] { template, clone })
        {
            var facade = panel.BehPort_Dic[id];
            // Exact types are compared, as a facade of a derived or a base class would pass a
            // looser check.
            Assert.Equal(port, facade.GetType());
            Assert.Equal(behaviour, facade.behbase!.GetType());
            Assert.Same(panel.GameObjectList[(int)kind + 1], facade.behbase.SceneObject);
            Assert.Same(panel, facade.behbase.panelmanager);
        }
        Assert.Equal(template.BehGuid_List, clone.BehGuid_List);
        // Behaviours and facades are parallel lists: entry n of one belongs to entry n of the
        // other.
        Assert.Equal(clone.Beh_List, clone.BehPort_List.Select(p => p.behbase));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_editor_host_marks_widgets_and_fills_the_editing_lists(bool editor)
    {
        using var s = new PanelScope(editor: editor);
        s.Setting.IsCaChe = false;
        // The identifiers are listed against both alphabetical and object order, so the checks
        // below can tell which order a list follows.
        string path = s.PutLayout("Kinds", AllKinds(), [Widget("b", 4, UIType.Button), Widget("a", 2, UIType.Image)]);
        var m = s.Open(path).panelmanager!;
        Assert.Equal(editor ? ["b", "a"] : [], m.luaguidlist);
        // This list runs parallel to luaguidlist, in the order of the identifier file: object 4
        // for "b", then object 2 for "a".
        Assert.Equal(editor ? [m.GameObjectList[4], m.GameObjectList[2]] : [], m.ObjList);
        var marks = m.GameObjectList.Select(o => o.GetComponent<UiWidgetGuid>()).Where(w => w != null).Select(w => (w!.UIGuid, w.uitype));
        // Marks are gathered by walking the objects, so "a" on object 2 comes before "b" on object
        // 4.
        Assert.Equal(editor ? [("a", UIType.Image), ("b", UIType.Button)] : [], marks);
        // the behaviours and facades are the same on every host
        Assert.Equal(["b", "a"], m.BehGuid_List);
        Assert.IsType<ULuaButtonPort>(m.GetBehbyGuid("b"));
    }

    /// <summary>
    /// The panel has 18 objects, indices 0 to 17, and the kinds run from 0 to 16. A bad entry is
    /// skipped and the good ones beside it still count: index 99 is refused while "y" is taken. For
    /// an identifier listed twice the first entry, on object 1, wins.
    /// </summary>
    public static TheoryData<string, string?, string, int> BadWidgetFiles => new()
    {
        // the identifier file (null: none), the complaint, the widgets the panel gets
        { "no identifier file", null, "", 0 },
        { "an empty identifier file", "", "", 0 },
        { "malformed", "[{\"UIGuid\": ", "Bad_Guid.guid", 0 },
        { "not an array", "{\"a\": 1}", "Bad_Guid.guid", 0 },
        { "an object index past the panel", """[{"UIGuid":"x","GameObjectIndex":99,"UIType":0},{"UIGuid":"y","GameObjectIndex":1,"UIType":0}]""", "object 99", 1 },
        { "a negative object index", """[{"UIGuid":"x","GameObjectIndex":-1,"UIType":0}]""", "object -1", 0 },
        { "an identifier twice", """[{"UIGuid":"x","GameObjectIndex":1,"UIType":1},{"UIGuid":"x","GameObjectIndex":2,"UIType":3}]""", "x is listed twice", 1 },
        { "an unknown kind", """[{"UIGuid":"x","GameObjectIndex":1,"UIType":17},{"UIGuid":"y","GameObjectIndex":1,"UIType":1}]""", "unknown kind 17", 1 },
        { "20,000 widgets on one object", System.Text.Encoding.UTF8.GetString(UILayoutJson.WriteGuidData(Enumerable.Range(0, 20_000).Select(i => Widget("w" + i, 1, UIType.Image)))),
            "is named by more than 32 widgets", UILoader.kMaxWidgetsPerObject },
    };

    [Theory]
    [MemberData(nameof(BadWidgetFiles))]
    public void A_bad_identifier_file_leaves_the_panel_without_the_widgets_it_cannot_give(string what, string? file, string complaint, int widgets)
    {
        // Run with and without templates, because cloning must neither lose widgets nor repeat the
        // complaint.
        foreach (bool cache in new[] { false, true })
        {
            // A new scope for each pass keeps complaints and templates of the first pass out of
            // the second.
            using var s = new PanelScope();
            s.Setting.IsCaChe = cache;
            string path = s.PutLayout("Bad", AllKinds());
            // The null row writes no file at all; a panel without widgets is allowed and raises no
            // complaint.
            if (file != null)
                s.Put("Data/bytes/Bad_Guid.guid", System.Text.Encoding.UTF8.GetBytes(file));
            var m = s.Open(path).panelmanager;
            Assert.NotNull(m);
            Assert.True(widgets == m!.BehPort_List.Count, what + (cache ? " (cached)" : ""));
            // one complaint, written while the file is read (none when there is nothing to complain of)
            Assert.Equal(complaint.Length == 0 ? [] : [complaint], s.Complaints.Select(c => c.Contains(complaint, StringComparison.Ordinal) ? complaint : c));
            // The rows that keep widgets have them on object 1, which also shows that the second
            // listing of "x" did not move it to object 2.
            if (widgets >= 1)
                Assert.All(m.BehPort_List, p => Assert.Same(m.GameObjectList[1], p.behbase!.SceneObject));
        }
    }

    [Fact]
    public void An_identifier_skipped_on_a_full_object_is_no_repeat_when_it_comes_again_for_another()
    {
        // the first listing was never taken, so the later one is no second of a widget the panel holds
        var entries = Enumerable.Range(0, UILoader.kMaxWidgetsPerObject + 1).Select(i => Widget(i < UILoader.kMaxWidgetsPerObject ? "w" + i : "late", 1, UIType.Image))
            .Append(Widget("late", 2, UIType.Image));
        foreach (bool cache in new[] { false, true })
        {
            using var s = new PanelScope();
            s.Setting.IsCaChe = cache;
            string path = s.PutLayout("Full", AllKinds());
            s.Put("Data/bytes/Full_Guid.guid", UILayoutJson.WriteGuidData(entries));
            var m = s.Open(path).panelmanager!;
            // 32 widgets on object 1 and "late" on object 2 make 33.
            Assert.Equal(UILoader.kMaxWidgetsPerObject + 1, m.BehPort_List.Count);
            Assert.Same(m.GameObjectList[2], m.GetBehbyGuid("late")!.behbase!.SceneObject);
            // Known complaints are shortened to a fixed text and others are left whole, so an
            // unexpected one appears in the failure message.
            Assert.Equal(["is named by more than 32 widgets"], s.Complaints.Select(c => c.Contains("more than 32") ? "is named by more than 32 widgets" : c));
        }
    }

    /// <summary>
    /// A null means that the file is not stored. An empty file gives the same error as a missing
    /// one, and one or three bytes are fewer than the format needs. The six bytes of the last row
    /// are enough to tell the format but not to build a panel.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "", null, "[Error]:路径为空" },
        { "Data/bytes/Nope.byte", null, "[Error]:加载路径Data/bytes/Nope.byte结果为空" },
        { "Data/bytes/Empty.byte", [], "[Error]:加载路径Data/bytes/Empty.byte结果为空" },
        { "Data/bytes/One.byte", [1], "too few to tell its format" },
        { "Data/bytes/Three.byte", [1, 0, 0], "too few to tell its format" },
        { "Data/bytes/Cut.byte", [1, 0, 0, 0, 0, 0], "the panel is not built" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_broken_layout_is_one_error_and_a_facade_without_panel(string path, byte[]? bytes, string error)
    {
        using var s = new PanelScope();
        if (bytes != null)
            s.Put(path, bytes);
        // Taken after the scope is set up, so its own objects are not counted as leftovers.
        int before = s.World.RootObjects.Count;
        // the prefix "Assets/Resources/" is no part of the file's name
        var port = s.Open(path.Length == 0 ? "" : "Assets/Resources/" + path);
        Assert.Null(port.panelmanager);
        // The failure must be reported once, not again by each caller on the way out.
        Assert.Single(s.Complaints);
        Assert.Contains(error, s.Complaints[0]);
        // A failed read must not leave an entry that a later opening would try to clone.
        Assert.Empty(UIManager.UIMaxObj);
        Assert.Equal(before, s.World.RootObjects.Count);
    }
}
