namespace Vantor.UI;

/// <summary>One entry of a binary layout's identifier file: a script-visible widget.</summary>
public class UIGuidData
{
    /// <summary>The widget's script identifier.</summary>
    public string UIGuid = "";

    /// <summary>The widget's object, by its pre-order index in the layout file (root 0).</summary>
    public int GameObjectIndex;

    /// <summary>The widget kind, a <see cref="UI.UIType"/> value.</summary>
    public int UIType;
}
