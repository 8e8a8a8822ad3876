namespace Vantor;

/// <summary>The wrapper of a 3D scene object.</summary>
public class UObject : UObjectBase
{
    /// <summary>An empty wrapper; instance id -1.</summary>
    public UObject()
    {
    }

    /// <summary>Wraps <paramref name="obj"/>; with <paramref name="destroySelf"/> the wrapper owns it.</summary>
    public UObject(object? obj, bool destroySelf) : base(obj, destroySelf)
    {
    }
}
