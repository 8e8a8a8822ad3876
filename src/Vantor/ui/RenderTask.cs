namespace Vantor.UI;

/// <summary>An actor-preview job rendered into a texture every frame; its fields come with the raw image widget.</summary>
public class RenderTask
{
}
