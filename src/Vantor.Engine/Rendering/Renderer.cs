using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A component that cameras draw, one draw per material slot, each slot at its material's render queue.
/// It holds one list of materials: the shared ones (assets, as assigned) until <see cref="Materials"/> is read,
/// which replaces each shared material by a copy of its own (once) and hands those out. An empty slot draws nothing.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] mSlots = [new Material()];
    bool[] mOwned = [true];

    /// <summary>The materials as they are, shared assets included; a new array each read.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])mSlots.Clone();
        set
        {
            mSlots = value == null ? [] : (Material?[])value.Clone();
            mOwned = new bool[mSlots.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => mSlots.Length > 0 ? mSlots[0] : null;
        set => SetFirst(value, false);
    }

    /// <summary>
    /// This renderer's own materials: a shared material in a slot is replaced by a copy the first time this is read.
    /// A new array each read; assigning takes the given materials as this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < mSlots.Length; i++)
                Own(i);
            return (Material?[])mSlots.Clone();
        }
        set
        {
            mSlots = value == null ? [] : (Material?[])value.Clone();
            mOwned = new bool[mSlots.Length];
            Array.Fill(mOwned, true);
        }
    }

    /// <summary>The first of <see cref="Materials"/> (made this renderer's own); setting null empties the list.</summary>
    public Material? Material
    {
        get
        {
            if (mSlots.Length == 0)
                return null;
            Own(0);
            return mSlots[0];
        }
        set => SetFirst(value, true);
    }

    public int MaterialCount => mSlots.Length;

    /// <summary>The render queue of the first material (2000 without one).</summary>
    public int RenderQueue => SlotMaterial(0)?.RenderQueue ?? Material.kOpaqueQueue;

    /// <summary>Whether the renderer casts a shadow: the shadow pass (a blob shadow over its object) draws it only while this is on.</summary>
    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Index into the host's lightmap list (<see cref="LightingSettings.Lightmaps"/>); −1 (the default) for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) taking the mesh's second texture coordinates into the lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The lightmap this renderer is drawn with: its index in the host's list, else none.</summary>
    public Texture? Lightmap => LightmapIndex < 0 ? null : Host.Lighting.GetLightmap(LightmapIndex);

    /// <summary>
    /// Sorting-layer name: see-through draws (queue 3000 and above) sort by it first (<see cref="UI.SortingLayers"/>),
    /// and renderers drawn among interface canvases (panel particles) take their panel's.
    /// </summary>
    public string SortingLayerName { get; set; } = UI.SortingLayers.kDefault;

    /// <summary>Order within the sorting layer among see-through draws (queue 3000 and above): higher draws later, over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The live material of a slot without making it this renderer's own; null for an empty or destroyed one.</summary>
    internal Material? SlotMaterial(int slot) => slot >= 0 && slot < mSlots.Length && mSlots[slot] is { IsDestroyed: false } m ? m : null;

    void Own(int i)
    {
        if (mOwned[i] || mSlots[i] is not { } shared)
            return;
        mSlots[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
        mOwned[i] = true;
    }

    void SetFirst(Material? value, bool owned)
    {
        if (value == null)
        {
            mSlots = [];
            mOwned = [];
            return;
        }
        if (mSlots.Length == 0)
        {
            mSlots = [value];
            mOwned = [owned];
            return;
        }
        mSlots[0] = value;
        mOwned[0] = owned;
    }

    /// <summary>
    /// Draws one material slot through the backend with the object's world matrix: with <paramref name="shader"/>
    /// in place of the material's when given, and only <paramref name="pass"/> when not −1.
    /// </summary>
    protected abstract void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass);

    internal void CallDraw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader = null, int pass = -1)
    {
        var lightmap = Lightmap;
        if (lightmap == null)
        {
            Draw(backend, world, slot, material, shader, pass);
            return;
        }
        backend.SetLightmap(lightmap, LightmapScaleOffset);
        try
        {
            Draw(backend, world, slot, material, shader, pass);
        }
        finally
        {
            backend.SetLightmap(null, default);
        }
    }

    /// <summary>The slots as they are: shared materials stay shared, a material of the original's own is copied for the copy.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Renderer)source;
        mSlots = (Material?[])s.mSlots.Clone();
        mOwned = (bool[])s.mOwned.Clone();
        for (int i = 0; i < mSlots.Length; i++)
            if (mOwned[i] && mSlots[i] is { } own)
                mSlots[i] = new Material(own) { Name = own.Name };
        CastShadows = s.CastShadows;
        ReceiveShadows = s.ReceiveShadows;
        SortingLayerName = s.SortingLayerName;
        SortingOrder = s.SortingOrder;
        LightmapIndex = s.LightmapIndex;
        LightmapScaleOffset = s.LightmapScaleOffset;
    }
}

/// <summary>
/// Draws a mesh: material slot i draws sub-mesh i, and slots beyond the last sub-mesh draw the last one again.
/// Open to kinds of renderer that draw a mesh their own way.
/// </summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        if (Mesh is not { IsDestroyed: false } mesh || mesh.SubMeshCount == 0)
            return;
        backend.DrawMesh(mesh, Math.Min(slot, mesh.SubMeshCount - 1), world, material, SceneObject.Name, shader, pass);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Mesh = ((MeshRenderer)source).Mesh;
    }
}
