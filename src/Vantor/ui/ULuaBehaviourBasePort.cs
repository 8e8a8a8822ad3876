using Vantor.Engine.Core;
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a widget: a plain object that outlives the widget it forwards to.</summary>
public class ULuaBehaviourBasePort
{
    /// <summary>The widget; set by whoever creates the facade.</summary>
    public ULuaBehaviourBase? behbase;

    /// <summary>The widget's panel has closed.</summary>
    public bool IsClose;

    /// <summary>Forwards the panel's close to the widget (nothing once the widget is gone).</summary>
    public virtual void OnClose()
    {
        if (behbase.IsAlive())
            behbase!.OnClose();
    }

    /// <summary>Forwards the panel's hide to the widget (nothing once the widget is gone).</summary>
    public virtual void OnHide()
    {
        if (behbase.IsAlive())
            behbase!.OnHide();
    }

    /// <summary>The widget kind this facade stands for.</summary>
    public virtual UIType GetUIType() => UIType.BaseTransform;
}
