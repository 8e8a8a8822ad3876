using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A mesh cut from a texture for 2D skeletal drawing: vertices (in the sprite's plane, units of the world),
/// texture coordinates, up to four bone weights per vertex and the bind poses they refer to, all held by its
/// <see cref="Mesh"/>. Renderers share it; destroying it destroys its mesh (the texture belongs to whoever loaded it).
/// </summary>
public sealed class SpriteMesh : EngineObject
{
    public SpriteMesh(string name, Mesh mesh, Texture? texture = null) : base(name)
    {
        Mesh = mesh;
        Texture = texture;
    }

    public Mesh Mesh { get; }

    public Texture? Texture { get; set; }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        Mesh.Destroy();
        MarkDestroyed();
    }
}
