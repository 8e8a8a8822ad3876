/*
 * Builds one panel source twice, through the binary reader and through the text builder, and
 * compares the results. The first test walks the source's own records and reads each member by
 * reflection from both panels, so a newly added member in the sample is compared without a change
 * here. Objects are matched by their index in GameObjectList, which both builders must fill in the
 * same order. The differences allowed are spelled out: translated texts, panel mode, nested canvas
 * and particle lists, templates, placeholder sprites and the border rule.
 */
using System.Collections;
using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>The sample Demo panel built by the layout builder and read back, beside the same source through the text builder.</summary>
[Collection("Static")]
public class UILayoutRoundTripTests
{
    /// <summary>
    /// Reads the binary form first, then the text form, in the same scope. An argument left out
    /// falls back to the demo panel, so a changed source has to be passed in both forms to stay
    /// comparable.
    /// </summary>
    static (PanelManager Binary, PanelManager Text) Both(LayoutScope s, byte[]? bytes = null, byte[]? text = null)
    {
        var binary = s.Read(bytes ?? DemoPanel.Bytes, "Data/bytes/Demo.byte").panelmanager!;
        var fromText = UILoader.LoadTextUIData("Data/bytes/Demo.txt", text ?? DemoPanel.Text, true, null).panelmanager!;
        return (binary, fromText);
    }

    /// <summary>A member's value made comparable across the two panels: objects and components by their object's index.</summary>
    static object? Comparable(object? v, PanelManager panel) => v switch
    {
        SceneObject o => "object " + panel.GameObjectList.IndexOf(o),
        Component c => c.GetType().Name + " of object " + panel.GameObjectList.IndexOf(c.SceneObject),
        Dropdown.OptionData o => "option " + o.Text,
        string s => s,
        IEnumerable e => string.Join(", ", e.Cast<object?>().Select(x => Comparable(x, panel))),
        _ => v,
    };

    [Fact]
    public void Both_forms_give_the_same_tree_components_and_members_but_for_what_only_the_binary_reader_does()
    {
        using var s = new LayoutScope();
        // Only two keys get a translation. "demo.hard" has none, which shows further down that a
        // key without an entry stays as it is.
        ULanguage.mStringMap["demo.title"] = "Demo Panel";
        ULanguage.mStringMap["demo.easy"] = "Easy";
        var (a, b) = Both(s);

        // Parents are compared by index because the two trees hold different objects. IndexOf
        // gives -1 for a parent outside the list, as for a root without one.
        Assert.Equal(a.GameObjectList.Select(o => (o.Name, o.ActiveSelf, o.Layer, a.GameObjectList.IndexOf(o.Parent!))),
            b.GameObjectList.Select(o => (o.Name, o.ActiveSelf, o.Layer, b.GameObjectList.IndexOf(o.Parent!))));
        // The text builder adds an EditCreateGUID to carry each object's identifier, so that type
        // is left out. The other components must match in order as well as in kind.
        static IEnumerable<string> Kinds(SceneObject o) => o.Components.Select(c => c.GetType().Name).Where(n => n != nameof(EditCreateGUID));
        Assert.Equal(a.GameObjectList.Select(o => string.Join(" ", Kinds(o))), b.GameObjectList.Select(o => string.Join(" ", Kinds(o))));

        // every member the source sets, compared object by object
        var source = UILayoutJson.ReadPanel(DemoPanel.Text, out _)!;
        // The loop below turns identifiers into object indices through the static GuidMap, so this
        // source is checked before the map is read.
        Assert.True(UISerializer.Check(source, out _, out _));
        var compared = new List<string>();
        foreach (var (id, record) in source.GameObjectDic)
        {
            int index = UISerializer.GuidMap[id];
            foreach (var (typeName, members) in record.CompoentsDic)
            {
                var type = UTypeCache.GetType(typeName)!;
                var (ca, cb) = (a.GameObjectList[index].GetComponent(type)!, b.GameObjectList[index].GetComponent(type)!);
                // The bursts are stored beside the component's members under a special key and
                // have no property or field of that name; they are compared through GetBursts
                // below.
                foreach (string member in members.MemberDic.Keys.Where(m => m != UILayoutTypes.kBursts))
                {
                    // Looks for a property first and then for a field, since a layout may set
                    // either.
                    var info = (MemberInfo?)type.GetProperty(member) ?? type.GetField(member)!;
                    object? Get(object target) => info is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)info).GetValue(target);
                    // Comparable replaces references by object indices and joins lists into text.
                    // Its string case stands before the IEnumerable case, otherwise a text would
                    // be split into its characters.
                    object? va = Comparable(Get(ca), a), vb = Comparable(Get(cb), b);
                    string where = id + " " + type.Name + "." + member;
                    compared.Add(where);
                    // The binary reader translates these texts while the text builder keeps the
                    // keys, so both sides are pinned separately. Emission modules belong to
                    // different particle systems and are compared by their rate and burst count
                    // instead of by Equals.
                    if (where is "title Text.Value")
                        Assert.Equal(("Demo Panel", "demo.title"), (va, vb));
                    else if (where is "choices Dropdown.Options")
                        Assert.Equal(("option Easy, option demo.hard", "option demo.easy, option demo.hard"), (va, vb));
                    else if (va is EmissionModule ea && vb is EmissionModule eb)
                        Assert.Equal((ea.RateOverTime, ea.BurstCount), (eb.RateOverTime, eb.BurstCount));
                    else
                        Assert.True(Equals(va, vb), where + ": " + va + " against " + vb);
                }
            }
        }
        // Guards the loop itself: if the source lost these members, the comparison would pass
        // without having looked at a reference, a record or a sprite.
        Assert.Contains("button Button.TargetGraphic", compared);
        Assert.Contains("button Button.Colors", compared);
        Assert.Contains("icon Image.Sprite", compared);
        var (pa, pb) = (a.GameObjectList[9].GetComponent<ParticleSystem>()!, b.GameObjectList[9].GetComponent<ParticleSystem>()!);
        Assert.Equal(pa.Emission.GetBursts(), pb.Emission.GetBursts());
        // Two empty burst arrays would also be equal, so the number is checked too.
        Assert.Equal(2, pa.Emission.GetBursts().Length);

        // what only the binary reader does
        Assert.Equal((PanelExpandMode.BlackBack, 12.5f), (a.panelMode, a.bottomValue));
        Assert.Equal((PanelExpandMode.None, 0f), (b.panelMode, b.bottomValue));
        Assert.Equal((1, 1), (a.SubCanvaes.Count, a.Particles.Count));
        Assert.Equal((0, 0), (b.SubCanvaes.Count, b.Particles.Count));
        Assert.Equal("Data/bytes/Demo_Animation.ani", a.AnimationPath);
        // The animation path comes out the same although one layout ends in .byte and the other in
        // .txt.
        Assert.Equal("Data/bytes/Demo_Animation.ani", b.AnimationPath);
    }

    [Fact]
    public void Only_the_binary_reader_uses_templates_placeholders_and_the_arriving_sprite_s_border()
    {
        using var s = new LayoutScope();
        // With templates and asynchronous loading both on, the sprites are still pending after the
        // build, so the placeholder can be seen.
        s.Setting.IsCaChe = true;
        s.Setting.UILoadResIsAsyn = true;
        var (_, b) = Both(s);
        // the binary reader's result is a clone; the template keeps the records and the placeholders
        var a = UIManager.UIMaxObj["Data/bytes/Demo.byte"].go!.GetComponent<PanelManager>()!;
        // The template records which assets a clone has to load, here the three sprites in the
        // demo.
        Assert.Equal(["ui/atlas/frame.png", "ui/atlas/icon.png", "ui/atlas/button.png"], a.CloneResources.Select(t => t.ResPath));
        Assert.Same(UIDeserializer.alphaSpr, a.GameObjectList[2].GetComponent<Image>()!.Sprite);
        Assert.Empty(b.CloneResources);
        // Until delivery the text panel shows no sprite at all, where the template holds the
        // shared placeholder.
        Assert.Null(b.GameObjectList[2].GetComponent<Image>()!.Sprite);
        // the clone's loads are pending beside the text panel's
        while (s.Loader.PendingCount > 0)
            s.Loader.Deliver();
        Assert.NotNull(b.GameObjectList[1].GetComponent<Image>()!.Sprite);

        // an icon (no border) stored as sliced: the binary reader makes it simple when its sprite arrives
        var source = UILayoutJson.ReadPanel(DemoPanel.Text, out _)!;
        // the sprite after the type, as a synchronous load would otherwise see its type set after it
        source.GameObjectDic["icon"].CompoentsDic["Vantor.Engine.UI.Image"] = Layouts.Rec(("Type", 1L), ("Sprite", "ui/atlas/icon.png"));
        // Without templates the reader returns the panel it built, and synchronous loading has the
        // sprite in place before the type is compared.
        s.Setting.IsCaChe = false;
        s.Setting.UILoadResIsAsyn = false;
        var (c, d) = Both(s, UISerializer.Serializer(source), UILayoutJson.WritePanel(source));
        Assert.Equal(ImageType.Simple, c.GameObjectList[2].GetComponent<Image>()!.Type);
        // The stored 1 means Sliced, and the text builder leaves it so; only the binary reader
        // looks at the missing border.
        Assert.Equal(ImageType.Sliced, d.GameObjectList[2].GetComponent<Image>()!.Type);
    }
}
