namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script-facing facade of one panel. A facade made by a script has no panel until a script sets <see cref="panelmanager"/>.</summary>
public class PanelManagerPort
{
    /// <summary>The panel; null after a failed load.</summary>
    public PanelManager? panelmanager;
}
