using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>One cached panel template of the loader.</summary>
public class Cache
{
    /// <summary>The template's root: inactive, under the interface manager's cache pool.</summary>
    public SceneObject? go;

    /// <summary>The last time a clone was made from it, in 100-nanosecond ticks of the local clock; 0 before the first.</summary>
    public long time;
}
