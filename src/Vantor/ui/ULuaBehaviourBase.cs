using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The component every widget of a panel carries, and the base of every widget behaviour.</summary>
public class ULuaBehaviourBase : Behaviour
{
    /// <summary>The panel that loaded the widget; set by the loader or the panel.</summary>
    public PanelManager? panelmanager;

    /// <summary>The one close callback.</summary>
    public Action? onClose;

    /// <summary>The one hide callback.</summary>
    public Action? onHide;

    /// <summary>The per-frame follow step, run by the interface animation manager for listed widgets.</summary>
    public virtual void ILateUpdate()
    {
    }

    /// <summary>Called by the panel when it closes: the close callback runs, then both callbacks are emptied.</summary>
    public virtual void OnClose()
    {
        onClose?.Invoke();
        onClose = null;
        onHide = null;
    }

    /// <summary>Called when the widget or a widget above it is hidden; the callback stays.</summary>
    public virtual void OnHide() => onHide?.Invoke();

    /// <summary>A copy belongs to the copied panel; callbacks are the scripts' and start empty.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        panelmanager = map.Map(((ULuaBehaviourBase)source).panelmanager);
    }
}
