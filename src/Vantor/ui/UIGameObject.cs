namespace Vantor.UI;

/// <summary>One scene object of a layout.</summary>
public class UIGameObject
{
    public string objname = "";

    public bool IsActive;

    /// <summary>Identifiers of the children, in child order.</summary>
    public List<string> Child_List = new();

    /// <summary>The components by full type name, in the order they are added; one per type.</summary>
    public Dictionary<string, UIClassConfig> CompoentsDic = new();
}
