using Vantor.Engine.Core;

namespace Vantor.UI;

/// <summary>An asset assignment recorded while a template is read, made again on each clone.</summary>
public class ResourcesTask
{
    public string? ResPath;

    /// <summary>The field or property that receives the asset.</summary>
    public string memberName = "";

    /// <summary>The component whose member receives it.</summary>
    public EngineObject? obj;
}
