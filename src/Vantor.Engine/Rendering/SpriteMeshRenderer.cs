using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws a <see cref="SpriteMesh"/> bent by 2D bones: each vertex follows its weighted bones by the CPU skinning
/// kernel (vertex × bind pose × bone world × inverse of this renderer's world), once per frame before drawing or
/// on <see cref="UpdateSkin"/>. The bones per vertex come from the skinned renderer on the same object when there
/// is one (its quality), else all four. Without bones the mesh is drawn as it is. Tinted by <see cref="Color"/>
/// times the material's "_Color"; slot i draws sub-mesh i (the last one again past the end), showing the sprite
/// mesh's texture, or the material's "_MainTex" without one.
/// </summary>
public sealed class SpriteMeshRenderer : Renderer
{
    SpriteMesh? mSpriteMesh;
    Bone2D?[] mBones = [];
    Vector3[] mSkinned = [];
    Matrix4x4[] mSkin = [];
    SkinWeight[] mWeights = [];
    (BoneWeight[]? from, int bones, int quality) mWeightsKey;
    UIVertex[] mVertices = [];
    int mSkinnedFrame = -1;

    public SpriteMeshRenderer() => Material = SpriteDrawing.DefaultMaterial();

    /// <summary>The sprite mesh drawn; shared with whoever else shows it, never copied.</summary>
    public SpriteMesh? SpriteMesh
    {
        get => mSpriteMesh;
        set
        {
            if (value == mSpriteMesh)
                return;
            mSpriteMesh = value;
            mSkinnedFrame = -1;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>One bone per bind pose of the mesh; a new array each read.</summary>
    public Bone2D?[] Bones
    {
        get => (Bone2D?[])mBones.Clone();
        set
        {
            mBones = value == null ? [] : (Bone2D?[])value.Clone();
            mSkinnedFrame = -1;
        }
    }

    public int BoneCount => mBones.Length;

    /// <summary>The vertices as last bent, in this renderer's local space (the mesh's own before the first bend).</summary>
    public Vector3[] SkinnedVertices => mSkinned.Length > 0 ? (Vector3[])mSkinned.Clone() : (Vector3[])(mSpriteMesh?.Mesh.Vertices.Clone() ?? Array.Empty<Vector3>());

    /// <summary>Bends the mesh by the bones' current placement; false when there is no live sprite mesh.</summary>
    public bool UpdateSkin()
    {
        if (mSpriteMesh is not { IsDestroyed: false } sm || sm.Mesh.IsDestroyed)
            return false;
        var src = sm.Mesh;
        if (mSkinned.Length != src.VertexCount)
            mSkinned = new Vector3[src.VertexCount];
        var bind = src.BindPoses;
        if (mBones.Length == 0 || bind.Length == 0)
        {
            src.Vertices.CopyTo(mSkinned, 0);
            return true;
        }
        if (mSkin.Length != bind.Length)
            mSkin = new Matrix4x4[bind.Length];
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        for (int i = 0; i < bind.Length; i++)
            mSkin[i] = i < mBones.Length && mBones[i] is { IsDestroyed: false } b && !b.SceneObject.IsDestroyed
                ? bind[i] * b.Transform.WorldMatrix * toLocal
                : Matrix4x4.Identity;
        int quality = SceneObject.GetComponent<SkinnedMeshRenderer>() is { IsDestroyed: false } skin ? skin.Quality : 0;
        var key = (src.BoneWeights, bind.Length, quality);
        if (mWeightsKey != key || mWeights.Length != src.VertexCount)
        {
            mWeights = Skinning.Prepare(src.BoneWeights, src.VertexCount, bind.Length, quality);
            mWeightsKey = key;
        }
        Skinning.Apply(src.Vertices, [], mWeights, mSkin, mSkinned, []);
        return true;
    }

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        int frame = Host.Time.FrameCount;
        if (mSkinnedFrame != frame)
        {
            mSkinnedFrame = frame;
            if (!UpdateSkin())
                return;
        }
        if (mSpriteMesh is not { IsDestroyed: false } sm || sm.Mesh is not { IsDestroyed: false, SubMeshCount: > 0 } mesh)
            return;
        int n = mSkinned.Length;
        if (mVertices.Length != n)
            mVertices = new UIVertex[n];
        var uv = mesh.UV;
        var c = SpriteDrawing.Tint(Color, material);
        for (int i = 0; i < n; i++)
            mVertices[i] = new UIVertex(Vector3.Transform(mSkinned[i], world), c, i < uv.Length ? uv[i] : Vector2.Zero);
        var sub = mesh.SubMeshes[Math.Min(slot, mesh.SubMeshCount - 1)];
        var texture = sm.Texture is { IsDestroyed: false } own ? own : material.MainTexture;
        backend.DrawTriangles(mVertices, mesh.Indices.AsSpan(sub.IndexStart, sub.IndexCount), texture, material, shader ?? material.Shader, world: true);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SpriteMeshRenderer)source;
        SpriteMesh = s.SpriteMesh;
        Color = s.Color;
        Bones = [.. s.mBones.Select(b => map.Map(b))];
    }
}
