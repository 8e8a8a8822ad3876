using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Marks its object as a bone of a 2D skeleton: sprite-mesh renderers bend their meshes by the world placement of
/// their bones' objects. The length runs along the object's local x axis.
/// </summary>
public sealed class Bone2D : Component
{
    public float Length { get; set; } = 1f;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Length = ((Bone2D)source).Length;
    }
}
