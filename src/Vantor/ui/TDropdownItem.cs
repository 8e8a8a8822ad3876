using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>Marks an entry of a <see cref="TDropdown"/>'s list template, with its parts as the template sets them.</summary>
public class TDropdownItem : Behaviour
{
    public Text? m_Text;

    public Image? m_Image;

    public Toggle? m_Toggle;

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TDropdownItem)source;
        m_Text = map.Map(s.m_Text);
        m_Image = map.Map(s.m_Image);
        m_Toggle = map.Map(s.m_Toggle);
    }
}
