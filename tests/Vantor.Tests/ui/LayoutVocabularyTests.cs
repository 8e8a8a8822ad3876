/*
 * Checks which type names a layout can resolve. One test asks UTypeCache directly for names in the
 * panel namespace; the other loads a panel whose root object lists UIManager as a component, then
 * closes it and opens another. Each works inside its own LayoutScope, and the second needs one
 * with a scene, since it compares the static UIManager instance and UIRoot before and after.
 */
using Vantor.Data;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.UI;

/// <summary>What layouts may name: the engine's widgets and the framework's layout classes, not the interface's own managers.</summary>
[Collection("Static")]
public class LayoutVocabularyTests
{
    const string kManager = "Vantor.UI.UILuaBehaviour.UIManager";

    [Fact]
    public void The_panel_namespace_gives_layouts_the_panel_manager_the_joystick_and_the_widget_behaviours_only()
    {
        using var s = new LayoutScope();
        Assert.Same(typeof(PanelManager), UTypeCache.GetType("Vantor.UI.UILuaBehaviour.PanelManager"));
        Assert.Same(typeof(UJoystick), UTypeCache.GetType("Vantor.UI.UILuaBehaviour.UJoystick"));
        Assert.Same(typeof(ULuaButton), UTypeCache.GetType("Vantor.UI.UILuaBehaviour.ULuaButton"));
        Assert.Same(typeof(ULuaBehaviourBase), UTypeCache.GetType("Vantor.UI.UILuaBehaviour.ULuaBehaviourBase"));
        Assert.Null(UTypeCache.GetType(kManager));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layout_naming_the_interface_manager_is_warned_and_the_interface_keeps_its_manager_and_root(bool binary)
    {
        using var s = new LayoutScope(scene: true);
        var manager = UIManager.instance;
        var root = UIManager.UIRoot;
        Assert.NotNull(root);

        // The flag picks the loader: ProbeFile goes through the binary reader, Panel through the
        // record builder. Both have to skip the unknown component and still return a port with a
        // panel.
        var port = binary ? s.Read(ProbeFile(Members(), kManager)) : s.Build(Panel("r", ("r", Obj("Root", null, (kManager, Rec())))));
        Assert.NotNull(port.panelmanager);
        Assert.True(s.Ui.Has("component type " + kManager + " on Root is unknown"));
        // Compared with references taken before the load, so a second UIManager that took over the
        // static instance or root would be caught.
        Assert.Same(manager, UIManager.instance);
        Assert.Same(root, UIManager.UIRoot);
        Assert.Null(port.panelmanager!.SceneObject.GetComponent<UIManager>());

        // closing that panel leaves the manager, and a panel opens afterwards
        port.ClosePanel();
        Assert.Same(manager, UIManager.instance);
        var next = binary ? s.Read(ProbeFile(Members())) : s.Build(Panel("r", ("r", Obj("Root"))));
        Assert.NotNull(next.panelmanager);
        Assert.Same(manager, UIManager.instance);
    }
}
