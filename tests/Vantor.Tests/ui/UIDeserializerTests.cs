using System.Buffers;
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

[Collection("Static")]
public class UIDeserializerTests
{
    static readonly byte[] kRootOnly =
        [0x01, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x04, 0x00, 0x52, 0x6F, 0x6F, 0x74, 0x01, 0x00, 0x00];

    [Fact]
    public void The_21_byte_panel_reads_as_its_records_and_the_records_write_it_back()
    {
        using var s = new LayoutScope();
        var port = s.Read(kRootOnly);
        var m = port.panelmanager!;
        Assert.Equal((PanelExpandMode.BlackBack, 0f, "Root", true), (m.panelMode, m.bottomValue, m.SceneObject.Name, m.SceneObject.ActiveSelf));
        Assert.Equal([m.SceneObject], m.GameObjectList);
        Assert.Equal("Data/bytes/Test_Animation.ani", m.AnimationPath);
        // the panel manager is the root's only component besides its transform
        Assert.Equal([typeof(Transform), typeof(PanelManager)], m.SceneObject.Components.Select(c => c.GetType()));

        var panel = Panel("r", ("r", Obj("Root")));
        panel.PanelMode = 1;
        Assert.Equal(kRootOnly, UISerializer.Serializer(panel));
    }

    [Fact]
    public void Marker_0_has_no_panel_settings_and_the_manager_keeps_its_defaults()
    {
        using var s = new LayoutScope();
        byte[] file = [0, 0, 0, 0, 0x01, 0x00, 0x04, 0x00, 0x52, 0x6F, 0x6F, 0x74, 0x00, 0x00, 0x00];
        var m = s.Read(file).panelmanager!;
        Assert.Equal((PanelExpandMode.None, 0f, "Root"), (m.panelMode, m.bottomValue, m.SceneObject.Name));
    }

    public static TheoryData<string, byte[], Func<LayoutProbe, object?>, object?> Values => new()
    {
        { "I", [0, 0, 0xFF, 0xFF], p => p.I, -1 },
        { "F", Value((short)7), p => p.F, 7f },
        { "I", Value(3.0), p => p.I, 3 },
        { "S", Value(2.0f), p => p.S, (short)2 },
        { "B", Value((short)200), p => p.B, (byte)200 },
        { "B", Value((byte)9), p => p.B, (byte)9 },
        { "Kind", Value((short)3), p => p.Kind, ImageType.Filled },
        { "F", Value("2.5"), p => p.F, 2.5f },
        { "Text", Value("hello"), p => p.Text, "hello" },
        { "Flag", Value(true), p => p.Flag, true },
        { "Long", Value((short)-4), p => p.Long, -4L },
        { "Property", Value((short)12), p => p.Property, 12 },
        { "V", Value(Rec(("X", 1.5), ("Y", (short)-2))), p => p.V, new Vector2(1.5f, -2) },
        { "Arr", Value(new object[] { 1.5, (short)2 }), p => p.Arr, new[] { 1.5f, 2f } },
        { "List", Value(new object[] { (short)4, (short)5 }), p => p.List, new List<int> { 4, 5 } },
        { "Colors", Value(new object[] { Rec(("R", 1.0), ("A", 0.5)) }), p => p.Colors, new List<Color> { new(1, 0, 0, 0.5f) } },
        // a tag outside 0..6 gives no value: converted members keep theirs, others become empty
        { "I", [9, 0], p => p.I, 5 },
        { "Text", [9, 0], p => p.Text, null },
        // a text that is no number leaves a number member as it was
        { "I", Value("abc"), p => p.I, 5 },
        // read-only members are not written
        { "ReadOnly", Value((short)1), p => p.ReadOnly, 9 },
        { "Fixed", Value((short)2), p => p.Fixed, 1 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_read_by_their_tags_and_converted_by_the_member_type(string member, byte[] value, Func<LayoutProbe, object?> read, object? expected)
    {
        using var s = new LayoutScope();
        var port = s.Read(ProbeFile(Members((member, value), ("Flag", Value(true)))));
        var probe = ProbeOf(port);
        Assert.Equal(expected, read(probe));
        // the value was consumed exactly: the member after it still applies
        if (member != "Flag")
            Assert.True(probe.Flag);
    }

    [Fact]
    public void Values_the_reader_cannot_use_are_skipped_by_their_tags_with_one_warning_each()
    {
        using var s = new LayoutScope();
        var file = ProbeFile(Members(
            ("Nope", Value(Rec(("X", new object[] { "deep", Rec(("Y", 1.0)) })))),
            ("I", Value(new object[] { (short)1, "two" })),
            ("Text", Value(Rec(("X", (short)1)))),
            ("F", Value(4.5))));
        var probe = ProbeOf(s.Read(file));
        Assert.Equal((5, "keep", 4.5f), (probe.I, probe.Text, probe.F));
        Assert.Equal(3, s.Ui.Lines.Count(l => l.Type == ELogType.eLT_Warn));
        Assert.True(s.Ui.Has("has no member Nope") && s.Ui.Has("member I of type System.Int32 cannot take an array") && s.Ui.Has("member Text of type System.String cannot take a record"));

        // a component type the registry does not know: its whole member list is skipped, the next component applies
        var w = new System.Buffers.ArrayBufferWriter<byte>();
        w.Write<byte>(kRootOnly.AsSpan(0, 19));
        UISerializer.SerializerInt(w, 2);
        UISerializer.SerializerString(w, "Other.Engine.Widget");
        Members(("A", Value(Rec(("B", new object[] { (short)1 })))))(w);
        UISerializer.SerializerString(w, Probe);
        Members(("I", Value((short)8)))(w);
        var port = s.Read(w.WrittenSpan.ToArray());
        Assert.Equal(8, ProbeOf(port).I);
        Assert.True(s.Ui.Has("component type Other.Engine.Widget on Root is unknown"));
    }

    [Fact]
    public void References_wait_for_every_object_and_resolve_to_its_component()
    {
        using var s = new LayoutScope();
        var panel = Panel("root",
            ("root", Obj("Root", ["a", "b"], (Probe, Rec(("Ref", "b"), ("Obj", "a"))))),
            ("a", Obj("A", null, (Probe, Rec(("Ref", "a"))))),
            ("b", Obj("B", null, ("Vantor.Engine.UI.Image", Rec()))));
        var m = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        var root = m.SceneObject.GetComponent<LayoutProbe>()!;
        Assert.Same(m.GameObjectList[2].GetComponent<Image>(), root.Ref);
        Assert.Same(m.GameObjectList[1], root.Obj);
        // an object without the member's component gives none
        Assert.Null(m.GameObjectList[1].GetComponent<LayoutProbe>()!.Ref);

        // an index that is no object gives none; a text names no object and leaves the member alone
        var p = ProbeOf(s.Read(ProbeFile(Members(("Obj", Value((short)7)), ("Ref", Value("missing")))), "x.byte"));
        Assert.Null(p.Obj);

        // index 0 is the root itself
        var port = s.Read(ProbeFile(Members(("Obj", Value((short)0)))), "y.byte");
        Assert.Same(port.panelmanager!.SceneObject, ProbeOf(port).Obj);
    }

    [Fact]
    public void Texts_and_drop_down_options_are_translated()
    {
        using var s = new LayoutScope();
        ULanguage.mStringMap["hello"] = "bonjour";
        ULanguage.mStringMap["one"] = "un";
        var panel = Panel("r", ("r", Obj("R", null,
            ("Vantor.Engine.UI.Text", Rec(("Value", "hello"))),
            ("Vantor.Engine.UI.Dropdown", Rec(("Options", new object[] { Rec(("Text", "one")), Rec(("Text", "two")) }))))));
        var root = s.Read(UISerializer.Serializer(panel)!).panelmanager!.SceneObject;
        Assert.Equal("bonjour", root.GetComponent<Text>()!.Value);
        Assert.Equal(["un", "two"], root.GetComponent<Dropdown>()!.Options.Select(o => o.Text));
    }

    static UIPanelConfig Images(params (string Id, UIClassConfig Image, bool Mask)[] images)
    {
        var panel = Panel("r", ("r", Obj("R", images.Select(i => i.Id).ToArray())));
        foreach (var (id, image, mask) in images)
        {
            var o = Obj(id, null, ("Vantor.Engine.UI.Image", image));
            if (mask)
                o.CompoentsDic["Vantor.Engine.UI.RectMask"] = Rec();
            panel.GameObjectDic[id] = o;
        }
        return panel;
    }

    [Fact]
    public void Asset_paths_request_sprites_and_the_empty_ones_request_nothing()
    {
        using var s = new LayoutScope();
        var panel = Images(
            ("icon", Rec(("Sprite", "ui/atlas/icon.png")), false),
            ("empty", Rec(("Sprite", "")), false),
            ("none", Rec(("Sprite", "none")), false));
        var m = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        Assert.Equal([LayoutScope.kAtlas], s.Loader.Loads);
        var icon = m.GameObjectList[1].GetComponent<Image>()!.Sprite!;
        Assert.Equal(new RectF(2, 4, 32, 16), icon.Rect);
        Assert.Null(m.GameObjectList[2].GetComponent<Image>()!.Sprite);
        Assert.Null(m.GameObjectList[3].GetComponent<Image>()!.Sprite);
        // the panel holds the atlas's resource and the sprite until it releases them
        Assert.Equal((1, 1), (m.mResList.Count, m.mSpriteList.Count));
        m.ReleasRes();
        Assert.Empty(UIManager.mSpriteMap);
    }

    [Fact]
    public void An_arriving_sprite_sets_simple_or_sliced_by_its_border_and_a_filled_image_keeps_its_type()
    {
        using var s = new LayoutScope();
        // the icon has no border, the frame has one
        var panel = Images(
            ("a", Rec(("Type", (short)1), ("Sprite", "ui/atlas/icon.png")), false),
            ("b", Rec(("Type", (short)0), ("Sprite", "ui/atlas/frame.png")), false),
            ("c", Rec(("Type", (short)3), ("Sprite", "ui/atlas/frame.png")), false));
        var m = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        Assert.Equal([ImageType.Simple, ImageType.Sliced, ImageType.Filled], m.GameObjectList.Skip(1).Select(o => o.GetComponent<Image>()!.Type));
    }

    [Fact]
    public void With_asynchronous_loading_opaque_white_images_without_a_mask_show_the_placeholder()
    {
        using var s = new LayoutScope();
        var white = Rec(("Color", Rec(("R", 1.0), ("G", 1.0), ("B", 1.0), ("A", 1.0))));
        var grey = Rec(("Color", Rec(("R", 0.5), ("G", 1.0), ("B", 1.0), ("A", 1.0))));
        var panel = Images(("white", white, false), ("masked", white, true), ("grey", grey, false));
        var file = UISerializer.Serializer(panel)!;

        var off = s.Read(file).panelmanager!;
        Assert.All(off.GameObjectList.Skip(1), o => Assert.Null(o.GetComponent<Image>()!.Sprite));

        s.Setting.UILoadResIsAsyn = true;
        var on = s.Read(file).panelmanager!;
        var sprites = on.GameObjectList.Skip(1).Select(o => o.GetComponent<Image>()!.Sprite).ToList();
        Assert.Same(UIDeserializer.alphaSpr, sprites[0]);
        Assert.Equal([null, null], sprites.Skip(1));
        var tex = UIDeserializer.alphaTex!;
        Assert.Equal((1, 1, TexelFormat.Alpha8), (tex.Width, tex.Height, tex.Format));
    }

    [Fact]
    public void A_template_records_its_asset_assignments_instead_of_loading_them()
    {
        using var s = new LayoutScope();
        s.Setting.IsCaChe = true;
        var panel = Images(("icon", Rec(("Sprite", "ui/atlas/icon.png"), ("Material", "ui/m.mat")), false));
        var clone = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        static PanelManager Template() => UIManager.UIMaxObj["Data/bytes/Test.byte"].go!.GetComponent<PanelManager>()!;
        var m = Template();
        var image = m.GameObjectList[1].GetComponent<Image>()!;
        Assert.Equal([("ui/atlas/icon.png", "Sprite"), ("ui/m.mat", "Material")], m.CloneResources.Select(t => (t.ResPath, t.memberName)));
        Assert.All(m.CloneResources, t => Assert.Same(image, t.obj));
        Assert.Null(image.Sprite);
        // the loads are the clone's, made when it replays the records
        Assert.Equal(["ui/atlas/common.png", "ui/m.mat"], s.Loader.Loads);
        Assert.NotNull(clone.GameObjectList[1].GetComponent<Image>()!.Sprite);

        s.Setting.UILoadResIsAsyn = true;
        s.Read(UISerializer.Serializer(panel)!);
        var placeholders = Template().GameObjectList[1].GetComponent<Image>()!;
        Assert.Same(UIDeserializer.alphaSpr, placeholders.Sprite);
        Assert.Same(UIDeserializer.alphaMat, placeholders.Material);
    }

    [Fact]
    public void A_particle_module_is_filled_in_place_while_the_system_is_stopped_and_the_bursts_go_to_its_emission()
    {
        using var s = new LayoutScope();
        var panel = Panel("r", ("r", Obj("R", null,
            ("Vantor.Engine.Effects.ParticleSystem", Rec(
                ("Duration", 2.0),
                ("Emission", Rec(("RateOverTime", 0.0), ("BurstCount", (short)7))),
                ("bursts", new object[] { Rec(("Time", 0.5), ("Count", (short)30)), Rec(("Count", (short)4)) }))),
            ("Vantor.Engine.Effects.ParticleSystemRenderer", Rec(("CastShadows", false))),
            ("Vantor.Engine.UI.Canvas", Rec()))));
        var m = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        var system = m.SceneObject.GetComponent<ParticleSystem>()!;
        // the system played on its enable with no burst; stopped, filled and played again it starts with the new one
        Assert.Equal((2f, 0f, 7, true, 7), (system.Duration, system.RateOverTime, system.BurstCount, system.IsPlaying, system.ParticleCount));
        Assert.Equal([new ParticleBurst(0.5f, 30, 0, 0), new ParticleBurst(0, 4, 0, 0)], system.Emission.GetBursts());
        // the renderer is the one the system added
        Assert.Same(Assert.Single(m.SceneObject.GetComponents<ParticleSystemRenderer>()), Assert.Single(m.Particles));
        Assert.Same(m.SceneObject.GetComponent<Canvas>(), Assert.Single(m.SubCanvaes));
    }

    [Fact]
    public void Objects_are_built_in_file_order_under_their_parents_with_their_active_state()
    {
        using var s = new LayoutScope();
        var panel = Panel("r",
            ("c", Obj("C")),
            ("r", Obj("R", ["a", "c"])),
            ("a", Obj("A", ["b"])),
            ("b", Obj("B")));
        panel.GameObjectDic["b"].IsActive = false;
        var m = s.Read(UISerializer.Serializer(panel)!).panelmanager!;
        Assert.Equal(["R", "A", "B", "C"], m.GameObjectList.Select(o => o.Name));
        Assert.Equal([null, "R", "A", "R"], m.GameObjectList.Select(o => o.Parent?.Name));
        Assert.Equal([true, true, false, true], m.GameObjectList.Select(o => o.ActiveSelf));
        Assert.All(m.GameObjectList, o => Assert.Equal(Layers.NameToLayer("UI"), o.Layer));
    }
}
