using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>The click receiver of a rich text with links, on the control's own object.</summary>
public sealed class TextLink : Behaviour
{
    /// <summary>The control whose link boxes a click is tested against.</summary>
    public CText? text;

    /// <summary>Gives the control's object a link receiver unless it has one.</summary>
    public static void LoginLink(CText text)
    {
        if (text.SceneObject.GetComponent<TextLink>() != null)
            return;
        text.SceneObject.AddComponent<TextLink>().text = text;
    }
}
