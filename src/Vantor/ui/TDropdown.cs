using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;

namespace Vantor.UI;

/// <summary>
/// The toolkit's drop-down with an arrow turned upside down while its list is open and the chosen entry's text
/// (and its text effect's outline) given <see cref="color"/> in the open list. Entries are found by their
/// <see cref="TDropdownItem"/>, one per option in option order.
/// </summary>
public class TDropdown : Dropdown
{
    static readonly Quaternion kArrowOpen = Rotations.FromEuler(new Vector3(0, 0, 180));

    /// <summary>Turned upside down while the list is open.</summary>
    public Image? arrow;

    /// <summary>Set in templates; nothing reads it.</summary>
    public Sprite? tempSprite;

    /// <summary>Set in templates; nothing reads it.</summary>
    public Sprite? morenSprite;

    /// <summary>The colour of the chosen entry's text in the open list.</summary>
    public Color32 color = new(255, 255, 255);

    /// <summary>The list opened by the last click.</summary>
    public SceneObject? my_DropDown;

    public override void OnPointerClick(PointerEventData e)
    {
        base.OnPointerClick(e);
        // a click that opened nothing (not interactable, no template) leaves the arrow as it is: no close would turn it back
        if (DropdownList is not { } list)
        {
            my_DropDown = null;
            return;
        }
        if (IsAlive(arrow))
            arrow!.Transform.LocalRotation = kArrowOpen;
        my_DropDown = list;
        if (Value < 0 || Value >= Options.Count)
            return;
        var items = list.GetComponentsInChildren<TDropdownItem>(false);
        if (Value >= items.Count || !IsAlive(items[Value].m_Text))
            return;
        var text = items[Value].m_Text!;
        var c = color.ToColor();
        text.Color = c;
        if (text.SceneObject.GetComponent<UText>() is { IsDestroyed: false } effect)
            effect.outlineColor = c;
    }

    protected override void DestroyBlocker(SceneObject blocker)
    {
        base.DestroyBlocker(blocker);
        if (IsAlive(arrow))
            arrow!.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TDropdown)source;
        arrow = map.Map(s.arrow);
        tempSprite = s.tempSprite;
        morenSprite = s.morenSprite;
        color = s.color;
    }
}
