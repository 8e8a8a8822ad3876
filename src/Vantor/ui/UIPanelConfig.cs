namespace Vantor.UI;

/// <summary>One panel's layout: its objects by identifier, the root's identifier and the panel settings.</summary>
public class UIPanelConfig
{
    public string UIName = "";

    /// <summary>Identifier of the root object; a key of <see cref="GameObjectDic"/>.</summary>
    public string UIroot = "";

    /// <summary>The panel's expand mode (0 none, 1 black back, 2 transparent).</summary>
    public int PanelMode;

    public float BottomValue;

    /// <summary>Every object of the panel by identifier; from the root along the child lists each is reached once.</summary>
    public Dictionary<string, UIGameObject> GameObjectDic = new();
}
