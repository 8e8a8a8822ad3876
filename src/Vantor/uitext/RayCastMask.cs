using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>
/// A graphic that draws nothing but still catches pointer rays over its rectangle, so an invisible area can
/// receive or block input. Its mesh is always empty, so a change of colour, material or size schedules nothing.
/// </summary>
public class RayCastMask : Graphic
{
    protected override void OnPopulateMesh(UIMesh mesh) => mesh.Clear();

    public override void SetVerticesDirty()
    {
    }

    public override void SetMaterialDirty()
    {
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
