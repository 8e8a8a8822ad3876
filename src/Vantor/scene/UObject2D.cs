namespace Vantor;

/// <summary>
/// The wrapper of a 2D model. For now it has the base behaviour (float, material and shader overrides on the
/// renderer components, animation, bones, the fade clock); tints, sprite-mesh materials and sorting come with the
/// 2D sprite-mesh renderers.
/// </summary>
public class UObject2D : UObjectBase
{
    /// <summary>An empty wrapper; instance id -1.</summary>
    public UObject2D()
    {
    }

    /// <summary>Wraps <paramref name="obj"/>; with <paramref name="destroySelf"/> the wrapper owns it.</summary>
    public UObject2D(object? obj, bool destroySelf) : base(obj, destroySelf)
    {
    }

    /// <summary>Undoes every override newest first, then lets the object go.</summary>
    public override void Destroy()
    {
        base.Destroy();
        Dispose(true);
    }
}
