namespace Vantor.Engine.Rendering;

/// <summary>
/// A ground mesh made from a height grid (a terrain asset, docs/formats/terrain.md), drawn lit: "Vantor/Lit" in
/// white until given a material. Like any renderer it carries a lightmap index and scale-offset.
/// </summary>
public sealed class Terrain : MeshRenderer
{
    public Terrain() => SharedMaterial = new Material(Shader.kLit, "Terrain");
}
