using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a toggle group: child panels loaded into it join the group by their root's toggle.</summary>
public class ULuaToggleGroup : ULuaUIBase
{
    ToggleGroup? _group;

    /// <summary>Kept for the layout's sake; the group's toggles are the engine group's own.</summary>
    public List<ULuaToggle> toggle_List = new();

    public ToggleGroup? group => IsAlive(_group) ? _group : _group = SceneObject.GetComponent<ToggleGroup>();

    public override PanelManagerPort AddItem(string path, bool isCache, bool active)
    {
        var port = base.AddItem(path, isCache, active);
        Join(port);
        return port;
    }

    public override PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active)
    {
        var ports = base.AddItem(path, num, isCache, active);
        foreach (var p in ports)
            Join(p);
        return ports;
    }

    void Join(PanelManagerPort port)
    {
        // a load that failed has already said so
        if (port.panelmanager is not { IsDestroyed: false } panel)
            return;
        if (panel.SceneObject.GetComponent<Toggle>() is { IsDestroyed: false } t)
            t.Group = group;
        else
            ULogger.Warn("{0}", "加载的Panel模板上没有Toggle");
    }

    public void SetAllTogglesOff() => group?.SetAllTogglesOff();

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
