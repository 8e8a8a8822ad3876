namespace Vantor;

/// <summary>The wrapper of a 2D scene object.</summary>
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
}
