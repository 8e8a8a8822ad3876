using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The lightmap list a scene carries: installed on the host (<see cref="LightingSettings.Lightmaps"/>) when made,
/// so the scene's renderers find their lightmaps by index; the next scene load empties the list again.
/// </summary>
public sealed class SceneLightmaps : Component
{
    Texture?[] mLightmaps = [];

    public Texture?[] Lightmaps => (Texture?[])mLightmaps.Clone();

    public void Install(Texture?[] lightmaps)
    {
        mLightmaps = (Texture?[])lightmaps.Clone();
        Host.Lighting.Lightmaps = mLightmaps;
    }
}
