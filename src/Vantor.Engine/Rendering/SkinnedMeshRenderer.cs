using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by a list of bone transforms. Skinning runs on the CPU before the mesh is drawn (once per
/// frame) or when <see cref="UpdateSkin"/> is called, into <see cref="SkinnedMesh"/>, whose vertices are in this
/// renderer's local space: vertex × bind pose × bone world × inverse of this renderer's world matrix, weighted.
/// A missing bone leaves its share of the vertex where the mesh has it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? mSharedMesh;
    Mesh? mSkinned;
    Transform?[] mBones = [];
    Matrix4x4[] mSkin = [];
    Vector3[]? mBindNormals;
    SkinWeight[] mWeights = [];
    // the weights' distinct blends and each vertex's, when few enough to share; the blended matrices of a skinning
    (SkinWeight[] Blends, int[] BlendOf)? mShared;
    Matrix4x4[] mBlended = [];
    readonly Dictionary<Transform, Matrix4x4> mWorlds = new(ReferenceEqualityComparer.Instance);
    readonly List<Transform> mChain = [];
    (BoneWeight[]? from, int bones, int quality) mWeightsKey;
    int mSkinnedFrame = -1;

    /// <summary>The mesh in its bind pose; changing it starts a new skinned copy.</summary>
    public Mesh? SharedMesh
    {
        get => mSharedMesh;
        set
        {
            if (value == mSharedMesh)
                return;
            mSharedMesh = value;
            mSkinned = null;
            mSkinnedFrame = -1;
        }
    }

    /// <summary>One transform per bind pose of the mesh; a new array each read.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])mBones.Clone();
        set => mBones = value == null ? [] : (Transform?[])value.Clone();
    }

    public int BoneCount => mBones.Length;

    public Transform? RootBone { get; set; }

    /// <summary>Bones used per vertex: 1, 2 or 4; 0 picks automatically (all four).</summary>
    public int Quality { get; set; }

    /// <summary>Bounds of the mesh in this renderer's local space, as authored.</summary>
    public Bounds LocalBounds { get; set; }

    /// <summary>The skinned result (vertices and normals in this renderer's local space); null before the first skinning.</summary>
    public Mesh? SkinnedMesh => mSkinned;

    /// <summary>Skins the shared mesh with the bones' current poses; false when there is no live mesh to skin.</summary>
    public bool UpdateSkin()
    {
        if (mSharedMesh is not { IsDestroyed: false } src)
            return false;
        if (mSkinned == null || mSkinned.VertexCount != src.VertexCount)
        {
            mSkinned = src.Clone(src.Name + " (Skinned)");
            mSkinned.IsDynamic = true;
            // lighting needs normals: a mesh without them is skinned with smooth ones of its bind pose
            mBindNormals = src.Normals.Length == src.VertexCount ? null : Mesh.SmoothNormals(src.Vertices, src.Indices);
            if (mBindNormals != null)
                mSkinned.Normals = new Vector3[src.VertexCount];
        }
        var bind = src.BindPoses;
        if (mSkin.Length != bind.Length)
            mSkin = new Matrix4x4[bind.Length];
        mWorlds.Clear();
        Matrix4x4.Invert(WorldOf(Transform), out var toLocal);
        for (int i = 0; i < bind.Length; i++)
            mSkin[i] = i < mBones.Length && mBones[i] is { IsDestroyed: false } b ? bind[i] * WorldOf(b) * toLocal : Matrix4x4.Identity;
        // the usable weights are worked out once per weight list, skin size and quality
        var key = (src.BoneWeights, bind.Length, Quality);
        if (mWeightsKey != key || mWeights.Length != src.VertexCount)
        {
            mWeights = Skinning.Prepare(src.BoneWeights, src.VertexCount, bind.Length, Quality);
            mWeightsKey = key;
            mShared = Skinning.Share(mWeights);
            mBlended = mShared is { } made ? new Matrix4x4[made.Blends.Length] : [];
        }
        if (mShared is { } shared)
            Skinning.ApplyShared(src.Vertices, mBindNormals ?? src.Normals, shared.Blends, shared.BlendOf, mSkin, mBlended, mSkinned.Vertices, mSkinned.Normals);
        else
            Skinning.Apply(src.Vertices, mBindNormals ?? src.Normals, mWeights, mSkin, mSkinned.Vertices, mSkinned.Normals);
        mSkinned.MarkVerticesChanged();
        return true;
    }

    /// <summary>A transform's world matrix, each ancestor worked out once per skinning (bones share most of their chain).</summary>
    Matrix4x4 WorldOf(Transform t)
    {
        if (mWorlds.TryGetValue(t, out var known))
            return known;
        mChain.Clear();
        var top = t;
        Matrix4x4 above = Matrix4x4.Identity;
        while (top != null)
        {
            if (mWorlds.TryGetValue(top, out above))
                break;
            mChain.Add(top);
            above = Matrix4x4.Identity;
            top = top.Parent;
        }
        for (int i = mChain.Count - 1; i >= 0; i--)
        {
            above = mChain[i].LocalMatrix * above;
            mWorlds[mChain[i]] = above;
        }
        return above;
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
        if (mSkinned is not { SubMeshCount: > 0 } mesh)
            return;
        backend.DrawMesh(mesh, Math.Min(slot, mesh.SubMeshCount - 1), world, material, SceneObject.Name, shader, pass);
    }

    protected override void OnDestroyed()
    {
        mSkinned?.Destroy();
        mSkinned = null;
    }
}
