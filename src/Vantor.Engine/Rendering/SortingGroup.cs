using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Makes the see-through renderers of its object and everything below it sort as one among the others: by the
/// group's sorting layer and order (and its object's distance), and inside the group by their own. The nearest
/// enabled group above a renderer counts.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    public string SortingLayerName { get; set; } = SortingLayers.kDefault;

    public int SortingOrder { get; set; }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SortingGroup)source;
        SortingLayerName = s.SortingLayerName;
        SortingOrder = s.SortingOrder;
    }
}
