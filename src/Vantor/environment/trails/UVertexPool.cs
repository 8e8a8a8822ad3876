using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The vertex, texture-coordinate, colour and index buffers of one trail and the mesh they are uploaded into,
/// drawn once per frame without a scene object. Buffers grow in blocks of <see cref="mBlockSize"/> beyond what is
/// asked (a request that exactly fills them grows them too), never shrink, and are shared by the segments
/// handed out.
/// </summary>
public class UVertexPool
{
    public const int mBlockSize = 108;

    public Vector3[] mVertices = [];
    public int[] mIndices = [];
    public Vector2[] mUVs = [];
    public Color32[] mColors = [];
    public bool mIndiceChanged;
    public bool mColorChanged;
    public bool mUVChanged;
    public int mVertexTotal;
    public int mVertexUsed;
    public int mIndexTotal;
    public int mIndexUsed;
    public bool mVertCountChanged;
    public UWeaponTrail? mTrail;

    /// <summary>An optional object holding the mesh; nothing attaches one.</summary>
    public SceneObject? mMeshFilter;

    public Mesh mMesh;
    public Material? mMaterial;

    public UVertexPool(Material? material, UWeaponTrail? trail)
    {
        mMaterial = material;
        mTrail = trail;
        InitArrays();
        mMesh = new Mesh("WeaponTrail") { IsDynamic = true };
        mIndiceChanged = mColorChanged = mUVChanged = mVertCountChanged = true;
    }

    /// <summary>A range of the pool's buffers.</summary>
    public class UVertexSegment(int start, int count, int istart, int icount, UVertexPool pool)
    {
        public int mVertStart = start;
        public int mIndexStart = istart;
        public int mVertCount = count;
        public int mIndexCount = icount;
        public UVertexPool mPool = pool;

        public void ClearIndices()
        {
            mIndexCount = 0;
            mPool.mIndiceChanged = true;
        }
    }

    void InitArrays()
    {
        mVertices = new Vector3[4];
        mUVs = new Vector2[4];
        mColors = new Color32[4];
        mIndices = new int[6];
        mVertexTotal = 4;
        mIndexTotal = 6;
        mVertexUsed = mIndexUsed = 0;
    }

    /// <summary>Hands out <paramref name="vcount"/> vertices and <paramref name="icount"/> indices after those already out, growing the buffers when the request reaches their end.</summary>
    public UVertexSegment GetVertices(int vcount, int icount)
    {
        int newVert = mVertexUsed + vcount;
        int vertGrow = newVert >= mVertexTotal ? vcount - vcount % mBlockSize + mBlockSize : 0;
        int newIndex = mIndexUsed + icount;
        int indexGrow = newIndex >= mIndexTotal ? icount - icount % mBlockSize + mBlockSize : 0;
        mVertexUsed = newVert;
        mIndexUsed = newIndex;
        if (vertGrow != 0 || indexGrow != 0)
        {
            EnlargeArrays(vertGrow, indexGrow);
            mVertexTotal += vertGrow;
            mIndexTotal += indexGrow;
        }
        return new UVertexSegment(newVert - vcount, vcount, newIndex - icount, icount, this);
    }

    /// <summary>Makes the vertex-side arrays <paramref name="count"/> and the index array <paramref name="icount"/> entries longer, keeping their contents.</summary>
    public void EnlargeArrays(int count, int icount)
    {
        mVertices = Grown(mVertices, count);
        mUVs = Grown(mUVs, count);
        mColors = Grown(mColors, count);
        mIndices = Grown(mIndices, icount);
        mIndiceChanged = mColorChanged = mUVChanged = mVertCountChanged = true;
    }

    static T[] Grown<T>(T[] a, int more)
    {
        var b = new T[a.Length + Math.Max(0, more)];
        a.CopyTo(b, 0);
        return b;
    }

    public void RecalculateBounds() => mMesh.RecalculateBounds();

    public void SetMeshObjectActive(bool flag)
    {
        if (mMeshFilter.IsAlive())
            mMeshFilter!.SetActive(flag);
    }

    public void Destroy()
    {
        if (!mMesh.IsDestroyed)
            mMesh.Destroy();
    }

    /// <summary>
    /// Uploads what changed (the positions every time) and draws the mesh for this frame at the trail object's
    /// world position, unrotated and unscaled, on its layer, without shadows.
    /// </summary>
    public void UploadAndDraw()
    {
        if (mMesh.IsDestroyed)
            return;
        if (mVertCountChanged)
            mMesh.Clear();
        mMesh.Vertices = mVertices;
        if (mUVChanged)
            mMesh.UV = mUVs;
        if (mColorChanged)
            mMesh.Colors = mColors;
        if (mIndiceChanged)
            mMesh.SetTriangles(mIndices);
        RecalculateBounds();
        mIndiceChanged = mColorChanged = mUVChanged = mVertCountChanged = false;
        if (mTrail is not { IsDestroyed: false } trail || mMaterial is not { IsDestroyed: false } material)
            return;
        Graphics.DrawMesh(mMesh, trail.Transform.Position, Quaternion.Identity, material, trail.SceneObject.Layer);
    }
}
