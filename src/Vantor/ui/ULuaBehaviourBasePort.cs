namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a widget: a plain object that outlives the widget it forwards to.</summary>
public class ULuaBehaviourBasePort
{
    /// <summary>The widget; set by whoever creates the facade.</summary>
    public ULuaBehaviourBase? behbase;

    /// <summary>The widget's panel has closed.</summary>
    public bool IsClose;
}
