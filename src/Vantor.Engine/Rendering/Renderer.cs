using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>A component that cameras draw. Its first material decides its place in the render queue.</summary>
public abstract class Renderer : Behaviour
{
    readonly List<Material> mMaterials = new() { new Material() };

    /// <summary>The renderer's own materials; an empty list draws nothing.</summary>
    public List<Material> Materials => mMaterials;

    public Material? Material
    {
        get => mMaterials.Count > 0 ? mMaterials[0] : null;
        set
        {
            if (value == null)
                mMaterials.Clear();
            else if (mMaterials.Count == 0)
                mMaterials.Add(value);
            else
                mMaterials[0] = value;
        }
    }

    public int RenderQueue => Material?.RenderQueue ?? Material.kOpaqueQueue;

    /// <summary>Draws through the backend with the object's world matrix.</summary>
    protected abstract void Draw(IRenderBackend backend, in Matrix4x4 world);

    internal void CallDraw(IRenderBackend backend, in Matrix4x4 world) => Draw(backend, world);
}

/// <summary>Draws a mesh with each of its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world)
    {
        if (Mesh is not { IsDestroyed: false } mesh)
            return;
        foreach (var m in Materials)
            backend.DrawMesh(mesh, world, m, SceneObject.Name);
    }
}
