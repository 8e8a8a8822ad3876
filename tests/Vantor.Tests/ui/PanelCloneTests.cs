/*
 * Exercises how a PanelManager comes into being and is edited, with real panels built inside a
 * PanelScope. The clone test opens one layout twice and compares the second panel with the
 * template kept in UIManager.UIMaxObj. The image tests queue ResourcesTask records on a panel and
 * call LoadResources to see where the sprite lands. The remaining tests call GetUIType,
 * GetSelfBeh, ManagerInit and the identifier methods directly on small hand-made trees. UIManager
 * keeps its maps in static members, so the class joins the "Static" collection, whose tests xUnit
 * does not run in parallel with one another.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;
using static Vantor.Tests.UI.PanelScope;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

/// <summary>An image with a sprite member of the name a recorded assignment may carry.</summary>
public class StateImage : Image
{
    /// <summary>
    /// Public, and named exactly as the "state" row of Records spells it, because LoadResources
    /// finds the receiver by that name. The test then expects the sprite here and Sprite still
    /// null.
    /// </summary>
    public Sprite? spriteState;
}

/// <summary>A button widget of the game's own, derived from the framework's.</summary>
public class GameButton : ULuaButton
{
}

/// <summary>Clones of templates, the recorded assets, the root's own widget and kind, and the identifier editing table.</summary>
[Collection("Static")]
public class PanelCloneTests
{
    /// <summary>
    /// The template is changed between the two openings. What the second panel shows of those
    /// changes was therefore copied at its own opening, and what it lacks is state that starts
    /// fresh in a clone.
    /// </summary>
    [Fact]
    public void A_clone_copies_the_description_into_itself_and_starts_its_facades_references_and_callbacks_empty()
    {
        using var s = new PanelScope();
        string path = s.PutDemo();
        var first = s.Open(path).panelmanager!;
        var template = UIManager.UIMaxObj[path].go!.GetComponent<PanelManager>()!;
        template.tipscolor.Add(Color.Red);
        // Takes key 0 in the template. If the callbacks or their counter were copied, the clone
        // would have a filled CloseFuncDic and would answer 1 instead of 0 below.
        template.AddCloseEvent(() => { });
        var clone = s.Open(path).panelmanager!;

        Assert.Equal((template.AnimationPath, template.panelMode, template.bottomValue), (clone.AnimationPath, clone.panelMode, clone.bottomValue));
        Assert.Equal(template.BehGuid_List, clone.BehGuid_List);
        Assert.Equal([Color.Red], clone.tipscolor);
        // Equal content in a separate list: with a shared list, padding or editing the colours of
        // one open panel would change the template and later clones too.
        Assert.NotSame(template.tipscolor, clone.tipscolor);
        // every reference leads into the clone
        var own = clone.SceneObject.SelfAndDescendants().ToHashSet();
        // The counts are compared first because Assert.All also passes on an empty list, so a
        // clone that lost its objects would go unnoticed.
        Assert.Equal(template.GameObjectList.Count, clone.GameObjectList.Count);
        Assert.All(clone.GameObjectList, o => Assert.Contains(o, own));
        Assert.All(clone.Beh_List, b => Assert.Contains(b.SceneObject, own));
        Assert.All(clone.Beh_List, b => Assert.Same(clone, b.panelmanager));
        Assert.All(clone.SubCanvaes.Cast<Component>().Concat(clone.Particles), c => Assert.Contains(c.SceneObject, own));
        // A recorded resource keeps its path and member name, but its obj must be the clone's
        // component. Otherwise replaying the record would put the asset on the template.
        Assert.Equal(template.CloneResources.Select(r => (r.ResPath, r.memberName)), clone.CloneResources.Select(r => (r.ResPath, r.memberName)));
        Assert.All(clone.CloneResources, r => Assert.Contains(((Component)r.obj!).SceneObject, own));
        Assert.Equal(template.GuidData.Select(g => (g.UIGuid, g.GameObjectIndex, g.UIType)), clone.GuidData.Select(g => (g.UIGuid, g.GameObjectIndex, g.UIType)));
        // The entries carry equal values yet are distinct objects, so changing an identifier
        // record in the clone leaves the template's record alone.
        Assert.NotSame(template.GuidData[0], clone.GuidData[0]);
        // its own facades, callbacks and references
        Assert.Equal(clone.BehGuid_List.Count, clone.BehPort_List.Count);
        // Facades are compared with those of the template and of the first opening, since sharing
        // with either would let a script holding one panel's facade reach another panel.
        Assert.DoesNotContain(clone.BehPort_List, p => template.BehPort_List.Contains(p) || first.BehPort_List.Contains(p));
        Assert.Empty(clone.CloseFuncDic);
        Assert.Equal(0, clone.AddCloseEvent(null));
        Assert.All(clone.mResList, q => Assert.DoesNotContain(q, template.mResList));
        Assert.Empty(template.mResList);
        // An ordinary opening without a layer leaves both flags false. IsClone is set by
        // ManagerInit, as the test of that method shows.
        Assert.False(clone.IsMainPanel || clone.IsClone);
        Assert.DoesNotContain(s.Ui.Lines, l => l.Msg.Contains("copy contract"));
    }

    /// <summary>A panel of four images: a widget's, a plain one, a sliced plain one and one with a sprite-state member.</summary>
    static (PanelManager Panel, Image Widget, Image Plain, Image Sliced, StateImage State) Images(PanelScope s)
    {
        // The objects are assembled by hand instead of from a layout, so nothing is recorded or
        // loaded before a test adds its own CloneResources.
        var root = new SceneObject(s.World, "Images");
        var panel = root.AddComponent<PanelManager>();
        Image Add<T>(string name) where T : Image, new()
        {
            var o = new SceneObject(s.World, name);
            o.SetParent(root, false);
            return o.AddComponent<T>();
        }
        var widget = Add<Image>("widget");
        // A ULuaUIBase on the same object is what makes this image "a widget's". Its panelmanager
        // is set here because no opening has linked it.
        widget.SceneObject.AddComponent<ULuaUIBase>().panelmanager = panel;
        var sliced = Add<Image>("sliced");
        sliced.Type = ImageType.Sliced;
        return (panel, widget, Add<Image>("plain"), sliced, (StateImage)Add<StateImage>("state"));
    }

    /// <summary>
    /// The extension is matched by case: icon.png on the widget leaves its path in TempPath, while
    /// icon.PNG is assigned directly and leaves TempPath empty. The jpg row does go through the
    /// widget but ends without a sprite. An empty receiver means that no sprite may arrive, either
    /// because the load gives none, the member is missing or the path is empty.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Records => new()
    {
        // the target, the recorded path and member, what receives the sprite, through the widget's SetImage
        { "widget", "ui/atlas/icon.png", "Sprite", "Sprite", true },
        { "widget", "ui/atlas/icon.jpg", "Sprite", "", true },
        { "widget", "ui/atlas/icon.PNG", "Sprite", "Sprite", false },
        { "state", "ui/atlas/icon.png", "spriteState", "spriteState", false },
        { "plain", "ui/atlas/icon.png", "Sprite", "Sprite", false },
        { "plain", "ui/atlas/icon.png", "NoSuchMember", "", false },
        { "plain", "", "Sprite", "", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_recorded_image_sprite_goes_through_the_widget_only_for_png_or_jpg_on_an_image_of_a_graphic_widget(
        string target, string path, string member, string receiver, bool viaWidget)
    {
        using var s = new PanelScope();
        var (panel, widget, plain, _, state) = Images(s);
        // The cast gives the switch a common type. Target names other than "widget" and "state"
        // fall through to the plain image.
        var obj = target switch { "widget" => widget, "state" => state, _ => (Image)plain };
        var ui = widget.SceneObject.GetComponent<ULuaUIBase>()!;
        panel.CloneResources.Add(new ResourcesTask { ResPath = path, memberName = member, obj = obj });
        panel.LoadResources();
        // TempPath is the trace that the widget's own route leaves, so it separates that route
        // from a direct assignment even where both end with the same Sprite.
        Assert.Equal(viaWidget ? path : "", ui.TempPath);
        // With an empty receiver, got is null by construction and the next assertion holds without
        // looking at the image. Those rows are decided by TempPath and by the complaints.
        Sprite? got = receiver == "spriteState" ? state.spriteState : receiver == "Sprite" ? obj.Sprite : null;
        Assert.Equal(receiver.Length > 0, got != null);
        if (receiver == "spriteState")
            Assert.Null(state.Sprite);
        // A missing member must be reported by name, and the other rows must not produce such a
        // report.
        Assert.Equal(member == "NoSuchMember", s.Complaints.Any(c => c.Contains("NoSuchMember")));
    }

    /// <summary>
    /// Covers three cases in turn: a borderless sprite, a bordered sprite, and a load still pending
    /// when its panel closes. The single check of Complaints at the end spans all three.
    /// </summary>
    [Fact]
    public void A_replayed_sprite_sets_the_image_type_by_its_border_and_waits_on_nothing_once_the_panel_is_closed()
    {
        using var s = new PanelScope();
        var (panel, _, plain, sliced, _) = Images(s);
        plain.Type = ImageType.Filled;
        // A second, independent set of images, whose plain image keeps its initial type while the
        // first set's plain image is switched to Filled.
        var frame = Images(s);
        panel.CloneResources.AddRange([
            new ResourcesTask { ResPath = "ui/atlas/icon.png", memberName = "Sprite", obj = sliced },
            new ResourcesTask { ResPath = "ui/atlas/frame.png", memberName = "Sprite", obj = plain },
            new ResourcesTask { ResPath = "ui/atlas/frame.png", memberName = "Sprite", obj = frame.Plain }]);
        // The same record object now sits in both panels' lists, so frame.Plain receives its
        // sprite twice, once from each LoadResources call. The type must still be right after the
        // replay.
        frame.Panel.CloneResources.Add(panel.CloneResources[2]);
        // Turned off beforehand so that the true asserted later can only come from loading the
        // bordered sprite.
        frame.Plain.FillCenter = false;
        panel.LoadResources();
        // a sprite without border makes a sliced image simple; a filled image keeps its type
        Assert.Equal((ImageType.Simple, ImageType.Filled), (sliced.Type, plain.Type));
        frame.Panel.LoadResources();
        Assert.Equal((ImageType.Sliced, true), (frame.Plain.Type, frame.Plain.FillCenter)); // sliced with its centre filled

        // From here loads stay pending in the loader until Deliver is called, which lets the panel
        // close between request and arrival.
        s.Setting.UILoadResIsAsyn = true;
        var late = Images(s);
        late.Panel.CloneResources.Add(new ResourcesTask { ResPath = "ui/atlas/icon.png", memberName = "Sprite", obj = late.Plain });
        late.Panel.LoadResources();
        late.Panel.ClosePanel();
        // Drains the loader after the close. A callback that still touched the closed panel's
        // image would show up as a complaint or an exception.
        while (s.Layout.Loader.PendingCount > 0)
            s.Layout.Loader.Deliver();
        Assert.Empty(s.Complaints);
    }

    /// <summary>
    /// Order decides between Image and Button: the later one wins, in both directions. An Image
    /// after a Toggle or after rich text does not displace it. The framework's CInputField and
    /// ULuaRawImage have kinds of their own, whereas the engine's InputField and RawImage, like an
    /// empty root, give BaseTransform.
    /// </summary>
    public static TheoryData<Type[], UIType> RootKinds => new()
    {
        { [], UIType.BaseTransform },
        { [typeof(Image), typeof(Button)], UIType.Button },
        { [typeof(Button), typeof(Image)], UIType.Image },
        { [typeof(Text)], UIType.Text },
        { [typeof(CText)], UIType.Text },
        { [typeof(RichCText), typeof(Image)], UIType.InlineText },
        { [typeof(Toggle), typeof(Image)], UIType.Toggle },
        { [typeof(ToggleGroup)], UIType.BaseTransform },
        { [typeof(InputField)], UIType.BaseTransform },
        { [typeof(CInputField)], UIType.InputField },
        { [typeof(RawImage)], UIType.BaseTransform },
        { [typeof(ULuaRawImage)], UIType.RawImage },
        { [typeof(Slider)], UIType.Slider },
        { [typeof(Scrollbar)], UIType.Scrollbar },
        { [typeof(ScrollRect)], UIType.ScrollRect },
        { [typeof(Dropdown)], UIType.Dropdown },
        { [typeof(ULuaRadar)], UIType.Radar },
    };

    [Theory]
    [MemberData(nameof(RootKinds))]
    public void The_roots_kind_follows_its_components_in_their_order(Type[] components, UIType kind)
    {
        using var s = new PanelScope();
        var root = new SceneObject(s.World, "Root");
        var panel = root.AddComponent<PanelManager>();
        // The condition itself adds the component, in the order of the row. The marker type
        // RichCText is swapped for CText, and the body then switches the markup on for that marker
        // alone, so the plain CText row stays Text.
        foreach (var t in components)
            if (root.AddComponent(t == typeof(RichCText) ? typeof(CText) : t) is CText c && t == typeof(RichCText))
                c.RichText = true;
        Assert.Equal(kind, panel.GetUIType());
    }

    /// <summary>Stands for a rich-text graphic with its markup on in the table above.</summary>
    public sealed class RichCText;

    /// <summary>
    /// Two cases of GetSelfBeh: a root that already carries a widget, which is used as it is, and a
    /// root without one, which gets a ULuaUIBase.
    /// </summary>
    [Fact]
    public void The_roots_own_widget_is_found_or_added_once_and_gets_the_facade_of_its_class()
    {
        using var s = new PanelScope();
        var root = new SceneObject(s.World, "Root");
        var panel = root.AddComponent<PanelManager>();
        // A derived class on purpose: the facade must be the one of its base ULuaButton, so the
        // choice cannot rest on an exact type match.
        var own = root.AddComponent<GameButton>();
        var port = panel.GetSelfBeh();
        Assert.IsType<ULuaButtonPort>(port);
        Assert.Same(own, port.behbase);
        Assert.Same(own, panel.myself);
        // A widget that was found is not linked to the panel, unlike the added one below, whose
        // panelmanager is set.
        Assert.Null(own.panelmanager);
        Assert.Same(port, panel.GetSelfBeh());

        var bare = new SceneObject(s.World, "Bare");
        bare.AddComponent<Image>();
        var second = bare.AddComponent<PanelManager>();
        var made = second.GetSelfBeh();
        Assert.IsType<ULuaUIBasePort>(made);
        // Compares the exact class, because a check with "is" would also accept a derived widget.
        Assert.Equal(typeof(ULuaUIBase), made.behbase!.GetType());
        Assert.Same(second, made.behbase.panelmanager);
        Assert.Same(bare.GetComponent<ULuaUIBase>(), second.myself);
    }

    [Fact]
    public void ManagerInit_makes_facades_by_widget_class_keeps_the_first_of_an_identifier_and_takes_no_references()
    {
        using var s = new PanelScope();
        var parent = new SceneObject(s.World, "Parent").AddComponent<PanelManager>();
        var item = new SceneObject(s.World, "Cell");
        var panel = item.AddComponent<PanelManager>();
        // The four widgets line up by position with the identifiers added below, and ManagerInit
        // pairs the two lists by index.
        var widgets = new ULuaBehaviourBase[] { item.AddComponent<GameButton>(), item.AddComponent<ULuaUIBase>(), item.AddComponent<ULuaRadar>(), item.AddComponent<ULuaBehaviourBase>() };
        panel.Beh_List.AddRange(widgets);
        // "x" stands at positions 0 and 2. The facade list still gets four entries, while the
        // dictionary keeps the button's facade from position 0 and ignores the radar's.
        panel.BehGuid_List.AddRange(["x", "y", "x", "z"]);
        // The last argument false makes the load complete inside the call, so the list already
        // holds its entry when Single reads it on the next line.
        UIManager.SynGetRes("ui/r.bin", panel.mResList.Add, false);
        var quote = panel.mResList.Single();

        Assert.Same(panel, PanelManager.ManagerInit(item, parent));
        Assert.Equal([typeof(ULuaButtonPort), typeof(ULuaUIBasePort), typeof(ULuaRadarPort), typeof(ULuaBehaviourBasePort)], panel.BehPort_List.Select(p => p.GetType()));
        Assert.Equal(widgets, panel.BehPort_List.Select(p => p.behbase));
        Assert.Same(panel.BehPort_List[0], panel.BehPort_Dic["x"]);
        Assert.Equal((parent, true), (panel.ParentPanel, panel.IsClone));
        Assert.Empty(panel.mResList);
        // The list was emptied but the count stayed at 1: ManagerInit drops the entries without
        // giving the references back, because they belong to the panel that was copied.
        Assert.Equal(1, quote.index);
        Assert.Null(PanelManager.ManagerInit(new SceneObject(s.World, "none"), parent));
    }

    /// <summary>
    /// Each refusal is provoked by a call that would also fail a later check or differs in one
    /// argument, which fixes the order of the checks. Success is reported as an empty string.
    /// </summary>
    [Fact]
    public void Identifier_editing_checks_in_order_and_keeps_its_lists_in_culture_order()
    {
        using var s = new PanelScope(editor: true);
        s.Setting.IsCaChe = false;
        // The root comes first in GameObjectList, then its children in the listed order, so C is
        // at 1 and D at 2. The widget record with index 2 therefore gives "d" to D.
        var layout = UISerializer.Serializer(Panel("r", ("r", Obj("Edit", ["c", "d"])), ("c", Obj("C")), ("d", Obj("D"))))!;
        string path = s.PutLayout("Edit", layout, [Widget("d", 2, UIType.BaseTransform)]);
        var m = s.Open(path).panelmanager!;
        var other = s.Open(s.PutLayout("Other", RootOnly("Other"))).panelmanager!;
        var (c, d) = (m.GameObjectList[1], m.GameObjectList[2]);

        // The identifier is empty as well, yet the foreign object is reported: membership in the
        // panel is checked before the identifier.
        Assert.Equal("添加的对象不在Panel: Edit 里", m.AddGuidObj("", "", other.SceneObject, false));
        Assert.Equal("设置的guid不能为空", m.AddGuidObj("", "", c, false));
        Assert.Equal("设置的guid不能重复命名", m.AddGuidObj("d", "", c, false));
        Assert.Equal("添加的对象 D 上已有Guid组件", m.AddGuidObj("x", "", d, false));
        // None of the refused calls may leave a trace, neither a component on C nor an entry in
        // the list.
        Assert.Null(c.GetComponent<UiWidgetGuid>());
        Assert.Equal(["d"], m.luaguidlist);

        Assert.Equal("", m.AddGuidObj("a", "", c, false));
        Assert.Equal("a", c.GetComponent<UiWidgetGuid>()!.UIGuid);
        // The second argument names the identifier being replaced. "d" leaves the list and "B"
        // takes its place, and D's existing component is renamed rather than refused.
        Assert.Equal("", m.AddGuidObj("B", "d", d, false));
        Assert.Equal("B", d.GetComponent<UiWidgetGuid>()!.UIGuid);
        // culture order puts "a" before "B", where code units would not
        Assert.Equal(["a", "B"], m.luaguidlist);
        // ObjList runs parallel to luaguidlist, so sorting the identifiers has to move the objects
        // with them.
        Assert.Equal([c, d], m.ObjList);
        // With true as the last argument, an object that already has a component is accepted. The
        // component takes the new name "e" while "B" stays listed beside it.
        Assert.Equal("", m.AddGuidObj("e", "", d, true));
        Assert.Equal("e", d.GetComponent<UiWidgetGuid>()!.UIGuid);

        m.RemoveGuidObj("B");
        // An identifier that was never added is ignored.
        m.RemoveGuidObj("never");
        Assert.Equal(["a", "e"], m.luaguidlist);
        // Removing an identifier edits the lists only; the component stays on the object.
        Assert.NotNull(d.GetComponent<UiWidgetGuid>());
    }
}
