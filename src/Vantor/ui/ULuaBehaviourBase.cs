using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The component every widget of a panel carries, and the base of every widget behaviour.</summary>
public class ULuaBehaviourBase : Behaviour
{
    /// <summary>The panel that loaded the widget; set by the loader or the panel.</summary>
    public PanelManager? panelmanager;

    /// <summary>The per-frame follow step, run by the interface animation manager for listed widgets.</summary>
    public virtual void ILateUpdate()
    {
    }
}
