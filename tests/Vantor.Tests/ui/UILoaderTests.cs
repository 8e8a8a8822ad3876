/*
 * Checks how the text builder turns a layout source into a panel: tree order, references between
 * objects, particle modules, sprites and widget identifiers, then broken sources and the editor
 * notification. Sources are put together in code with the Layouts helpers and built through a
 * LayoutScope, or written as raw JSON where the text itself must be wrong. The identifier file
 * must be written before Build, which reads it while making the panel. In this form it maps a
 * widget's identifier to an object's, and its keys are walked in the order of CultureKeyOrder.
 */
using Vantor.Data;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.UI;

[Collection("Static")]
public class UILoaderTests
{
    [Fact]
    public void Objects_listed_in_any_order_end_up_under_their_parents_in_child_list_order()
    {
        using var s = new LayoutScope();
        // The root is listed third and "d" before its parent, so the builder cannot rely on
        // parents coming first. The root lists "c" before "b", which gives Root, C, B, D.
        var panel = Panel("root",
            ("d", Obj("D")),
            ("b", Obj("B", ["d"])),
            ("root", Obj("Root", ["c", "b"])),
            ("c", Obj("C")));
        panel.GameObjectDic["d"].IsActive = false;
        var m = s.Build(panel).panelmanager!;
        Assert.Equal(["Root", "C", "B", "D"], m.GameObjectList.Select(o => o.Name));
        Assert.Equal([null, "Root", "Root", "B"], m.GameObjectList.Select(o => o.Parent?.Name));
        Assert.Equal([true, true, true, false], m.GameObjectList.Select(o => o.ActiveSelf));
        // Each object keeps its identifier from the source in a component, and EditorGuidObj_Dic
        // leads back from the identifier to the object.
        Assert.Equal(["root", "c", "b", "d"], m.GameObjectList.Select(o => o.GetComponent<EditCreateGUID>()!.m_GUID));
        Assert.Same(m.GameObjectList[3], m.EditorGuidObj_Dic["d"]);
        Assert.Equal("Data/bytes/Test_Animation.ani", m.AnimationPath);
    }

    [Fact]
    public void References_resolve_by_identifier_and_members_the_component_lacks_are_ignored()
    {
        using var s = new LayoutScope();
        // The three probes cover a reference that resolves, one that is empty or names a missing
        // object, and one whose object lacks the wanted component.
        var panel = Panel("r",
            ("r", Obj("R", ["img", "bare"], (Probe, Rec(("Ref", "img"), ("Obj", "bare"), ("Nope", 3L), ("I", 7L))))),
            ("img", Obj("Img", null, ("Vantor.Engine.UI.Image", Rec()), (Probe, Rec(("Ref", ""), ("Obj", "ghost"))))),
            ("bare", Obj("Bare", null, (Probe, Rec(("Ref", "bare"), ("Arr", Array.Empty<object>()), ("List", new object[] { 1L, 2L }), ("F", 0.5))))));
        var m = s.Build(panel).panelmanager!;
        var (root, img, bare) = (m.GameObjectList[0].GetComponent<LayoutProbe>()!, m.GameObjectList[1].GetComponent<LayoutProbe>()!, m.GameObjectList[2].GetComponent<LayoutProbe>()!);
        // The same kind of identifier gives the Image component for Ref and the object itself for
        // Obj.
        Assert.Same(m.GameObjectList[1].GetComponent<Image>(), root.Ref);
        Assert.Same(m.GameObjectList[2], root.Obj);
        Assert.Equal(7, root.I);
        // An unknown member is reported and skipped. "I" comes after it in the record and is still
        // set to 7.
        Assert.True(s.Ui.Has("has no member Nope"));
        // "" is no reference, a missing object gives none, an object without the component gives none
        Assert.Null(img.Ref);
        Assert.Null(img.Obj);
        // "bare" does exist but carries no Image, so the reference stays null.
        Assert.Null(bare.Ref);
        // an empty array leaves its own member alone and the rest still applies; plain values fill a list
        Assert.Null(bare.Arr);
        // The source holds long numbers, which are converted to the list's element type.
        Assert.Equal([1, 2], bare.List!);
        Assert.Equal(0.5f, bare.F);
    }

    [Fact]
    public void A_read_only_particle_module_is_filled_in_place_and_the_bursts_reach_the_emission()
    {
        using var s = new LayoutScope();
        // The emission is a nested record, written into the module the particle system already
        // has, while "bursts" stands beside it under its own key.
        var panel = Panel("r", ("r", Obj("R", null,
            ("Vantor.Engine.Effects.ParticleSystem", Rec(("Emission", Rec(("RateOverTime", 3L), ("BurstCount", 2L))), ("Loop", false), ("bursts", new object[] { Rec(("Count", 12L)) }))),
            ("Vantor.Engine.Effects.ParticleSystemRenderer", Rec()),
            ("Vantor.Engine.UI.Canvas", Rec()))));
        var m = s.Build(panel).panelmanager!;
        var system = m.SceneObject.GetComponent<ParticleSystem>()!;
        // ParticleCount is 2, matching BurstCount, and not the 12 of the burst in the list.
        Assert.Equal((3f, false, true, 2), (system.RateOverTime, system.Loop, system.IsPlaying, system.ParticleCount));
        Assert.Equal(12, Assert.Single(system.Emission.GetBursts()).Count);
        // The source lists a renderer beside the particle system, and the object must not end up
        // with two.
        Assert.Single(m.SceneObject.GetComponents<ParticleSystemRenderer>());
        // the text layout enters no nested canvases or particle renderers
        Assert.Empty(m.SubCanvaes);
        Assert.Empty(m.Particles);
    }

    [Fact]
    public void The_identifier_file_is_walked_in_culture_aware_key_order_not_by_code_units()
    {
        using var s = new LayoutScope();
        var panel = Panel("r", ("r", Obj("R", ["a"])), ("a", Obj("A", null, ("Vantor.Engine.UI.Image", Rec()))));
        // The five keys differ only in case or by an underscore, which is where cultural and code
        // unit order part. All name the same object, as one object may carry several widgets.
        s.Ui.Write("Data/bytes/Test_Guid.guid", """{ "b": "a", "B": "a", "a": "a", "A": "a", "_x": "a" }""");
        var m = s.Build(panel).panelmanager!;
        // code units would give "A", "B", "_x", "a", "b"
        Assert.Equal(["_x", "a", "A", "b", "B"], m.luaguidlist);
    }

    [Fact]
    public void The_identifier_file_is_walked_in_key_order_and_marks_its_widgets()
    {
        using var s = new LayoutScope();
        var panel = Panel("r",
            ("r", Obj("R", ["a", "b"])),
            ("a", Obj("A", null, ("Vantor.Engine.UI.Image", Rec()), ("Vantor.Engine.UI.Button", Rec()))),
            ("b", Obj("B", null, ("Vantor.UI.UiWidgetGuid", Rec(("UIGuid", "old"))), ("Vantor.Engine.UI.Text", Rec()))));
        // The file holds an empty identifier and one that names no object; both must be skipped
        // without stopping the walk.
        s.Ui.Write("Data/bytes/Test_Guid.guid", """{ "zeta": "b", "": "a", "alpha": "a", "ghost": "nobody" }""");
        var m = s.Build(panel).panelmanager!;
        Assert.Equal(["alpha", "zeta"], m.luaguidlist);
        // These lists are parallel: widget "alpha" is object "a" and "zeta" is object "b".
        Assert.Equal(["a", "b"], m.guidlist);
        Assert.Equal([m.GameObjectList[1], m.GameObjectList[2]], m.ObjList);
        // The dictionary keeps each key of the file, also the two that gave no widget.
        Assert.Equal(["", "alpha", "ghost", "zeta"], m.GuidLua_Dic.Keys);
        var a = m.GameObjectList[1].GetComponent<UiWidgetGuid>()!;
        // The object has both an Image and a Button, and the kind comes out as Button.
        Assert.Equal(("alpha", UIType.Button), (a.UIGuid, a.uitype));
        // an object that has the component keeps it, with the new identifier and its kind derived again
        var b = Assert.Single(m.GameObjectList[2].GetComponents<UiWidgetGuid>());
        Assert.Equal(("zeta", UIType.Text), (b.UIGuid, b.uitype));
    }

    [Fact]
    public void An_identifier_file_naming_one_object_20000_times_gives_it_the_first_widgets_up_to_the_limit()
    {
        using var s = new LayoutScope();
        var panel = Panel("r", ("r", Obj("R", ["a"])), ("a", Obj("A", null, ("Vantor.Engine.UI.Image", Rec()), ("Vantor.Engine.UI.Button", Rec()))));
        // The numbers are padded to five digits so that key order equals numeric order; without
        // that, "w10" would come before "w2".
        s.Ui.Write("Data/bytes/Test_Guid.guid", "{" + string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"w{i:D5}\":\"a\"")) + "}");
        var m = s.Build(panel).panelmanager!;
        // walked in key order: the first 32 keys are w00000 to w00031
        Assert.Equal(Enumerable.Range(0, UILoader.kMaxWidgetsPerObject).Select(i => $"w{i:D5}"), m.luaguidlist);
        Assert.Equal(UILoader.kMaxWidgetsPerObject, m.BehPort_Dic.Count);
        // The remaining 19,968 entries share one line in the log instead of one each.
        Assert.Single(s.Ui.Lines, l => l.Msg.Contains("object A is named by more than 32 widgets", StringComparison.Ordinal));
    }

    [Fact]
    public void The_identifier_tables_order_keys_exactly_as_the_invariant_culture_does()
    {
        // the tables' quick path for letters and digits must agree with the culture's own comparison everywhere
        const string kPlain = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        // Characters outside letters and digits, mixed in so that the general comparison is
        // exercised beside the quick path.
        const string kOther = "_- .é";
        // The fixed seed makes the same keys on each run, so a failure can be repeated.
        var rng = new Random(20261231);
        string Key()
        {
            var c = new char[rng.Next(0, 7)];
            // About one character in twelve comes from the other set. Half of the rest are drawn
            // from only the first twelve plain characters, which makes keys with common beginnings
            // and near ties frequent.
            for (int i = 0; i < c.Length; i++)
                c[i] = rng.Next(12) == 0 ? kOther[rng.Next(kOther.Length)] : kPlain[rng.Next(rng.Next(2) == 0 ? 12 : kPlain.Length)];
            return new string(c);
        }
        var order = Vantor.UI.UILuaBehaviour.CultureKeyOrder.Instance;
        string[] pinned = ["a", "A", "b", "B", "aB", "Ab", "ab", "AB", "a1", "A1", "1a", "10", "9", "", "w00031", "W00031", "w0003", "a_b", "ab_"];
        // The pinned keys name the delicate cases outright: pairs differing in case, digits beside
        // letters, prefixes, underscores and the empty key.
        var keys = pinned.Concat(Enumerable.Range(0, 4000).Select(_ => Key())).ToArray();
        for (int i = 0; i < keys.Length; i++)
        {
            // Each key meets those whose index leaves the same remainder by 7, itself included.
            // For 4,019 keys that is about 2.3 million comparisons instead of 16 million, with
            // each pair seen in both directions.
            for (int j = i % 7; j < keys.Length; j += 7)
            {
                // Only the sign is compared, since a comparer may return any positive or negative
                // number.
                int want = Math.Sign(StringComparer.InvariantCulture.Compare(keys[i], keys[j]));
                Assert.True(want == Math.Sign(order.Compare(keys[i], keys[j])), $"\"{keys[i]}\" against \"{keys[j]}\": the culture says {want}");
            }
        }
    }

    [Fact]
    public void Sprites_of_a_sprite_state_load_at_once_even_with_asynchronous_loading()
    {
        using var s = new LayoutScope();
        // Asynchronous loading is switched on before the build, so a sprite present right after it
        // can only have been loaded at once.
        s.Setting.UILoadResIsAsyn = true;
        var panel = Panel("r", ("r", Obj("R", null,
            ("Vantor.Engine.UI.Image", Rec(("Sprite", "ui/atlas/frame.png"))),
            ("Vantor.Engine.UI.Button", Rec(("SpriteState", Rec(("PressedSprite", "ui/atlas/icon.png"))))))));
        var m = s.Build(panel).panelmanager!;
        Assert.Equal("Sprite: ui/atlas/icon.png", m.SceneObject.GetComponent<Button>()!.SpriteState.PressedSprite?.Name);
        // the image's own sprite waits for its asynchronous load
        Assert.Null(m.SceneObject.GetComponent<Image>()!.Sprite);
        // Delivering the pending load shows that the image's sprite was merely late and not lost.
        s.Loader.Deliver();
        Assert.NotNull(m.SceneObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Each row breaks a different stage: the JSON itself, the shape of a component, the root's
    /// identifier, and the outermost value.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "no JSON", "{ not json", "cannot be read" },
        { "no record", """{ "UIroot": "r", "GameObjectDic": { "r": { "CompoentsDic": { "T": 5 } } } }""", "T is no record" },
        { "wrong root", """{ "UIroot": "x", "GameObjectDic": { "r": { "objname": "R" } } }""", "the root x names no object" },
        { "array of panels", "[]", "no JSON object" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_text_that_is_no_layout_is_one_error_and_leaves_nothing(string what, string text, string because)
    {
        using var s = new LayoutScope();
        int roots = s.Roots;
        var port = UILoader.LoadTextUIData("Data/bytes/Bad.txt", System.Text.Encoding.UTF8.GetBytes(text), true, null);
        Assert.Null(port.panelmanager);
        Assert.Equal(roots, s.Roots);
        // Searches the log for an error that names the cause; a warning with the same text would
        // not do.
        Assert.True(s.Ui.Lines.Any(l => l.Type == ELogType.eLT_Error && l.Msg.Contains(because, StringComparison.Ordinal)), what);
    }

    [Fact]
    public void Objects_the_root_does_not_reach_are_dropped_and_links_to_nothing_skipped()
    {
        using var s = new LayoutScope();
        int roots = s.Roots;
        // The root lists a missing object and itself, "lost" names the root as its child, and
        // "alone" has no links. Following the links from the root therefore reaches nothing but
        // the root.
        var panel = Panel("r", ("r", Obj("R", ["ghost", "r"])), ("lost", Obj("Lost", ["r"])), ("alone", Obj("Alone")));
        var m = s.Build(panel).panelmanager!;
        Assert.Equal(["R"], m.GameObjectList.Select(o => o.Name));
        // One new root means that the unreached objects were not left lying loose in the scene.
        Assert.Equal(roots + 1, s.Roots);
        Assert.True(s.Ui.Has("child ghost of r names no object") && s.Ui.Has("object lost is not reached") && s.Ui.Has("object alone is not reached"));
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 1)]  // the clone of the cached template is the one heard of
    [InlineData(false, false, 0)]
    public void A_layout_loaded_in_an_editor_host_raises_the_editor_change_on_every_component_once(bool editor, bool cache, int heard)
    {
        using var s = new LayoutScope(editor: editor);
        var panel = Panel("r", ("r", Obj("R", ["c"], (Probe, Rec(("I", 1L))))), ("c", Obj("C", null, (Probe, Rec(("I", 2L))))));
        var text = s.Build(panel).panelmanager!;
        // Set only after the text panel is built, so the setting bears on the binary read alone.
        s.Setting.IsCaChe = cache;
        var binary = s.Read(UISerializer.Serializer(panel)!).panelmanager!;

        // Both ways of building are held to the same count, on the root and on its child. A value
        // of 2 would mean that a component was told twice, for example once in the template and
        // again in the clone.
        foreach (var m in new[] { text, binary })
            Assert.All(m.GameObjectList, o => Assert.Equal(heard, o.GetComponent<LayoutProbe>()!.EditorHeard));
    }
}
