using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>The click receiver of a rich text with links, on the control's own object.</summary>
public sealed class TextLink : Behaviour, IPointerClickHandler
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

    /// <summary>Raises the control's link event with the id of the first box under the pointer; a click elsewhere raises nothing.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (text is not { IsDestroyed: false } t || !t.RectTransform.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local))
            return;
        if (t.HitLink(local) is int id)
            t.OnHrefClick.Invoke(id);
    }
}
