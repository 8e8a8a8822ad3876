using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws a polyline through its points as a ribbon that faces the camera drawing it, with its first material:
/// the width runs from <see cref="StartWidth"/> to <see cref="EndWidth"/> and the vertex colour from
/// <see cref="StartColor"/> to <see cref="EndColor"/> along the line's length; texture u runs 0 to 1 along it
/// and v across it. Points are world positions (<see cref="UseWorldSpace"/>) or in the object's space. Fewer
/// than two points draw nothing. The ribbon is one dynamic mesh of two vertices per point, rewritten for each
/// camera draw.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>Most points a line keeps (two vertices each, within the window's 16-bit indices).</summary>
    public const int kMaxPositions = 32_000;

    Vector3[] mPositions = new Vector3[2];
    int mCount = 2;
    readonly Mesh mMesh = new("LineRenderer") { IsDynamic = true };
    Vector3[] mWorld = [];
    Vector3[] mVerts = [];
    Vector2[] mUV = [];
    Color32[] mColors = [];
    float[] mAlong = [];

    public LineRenderer()
    {
        mPositions[1] = Vector3.UnitZ;
        CastShadows = true;
    }

    /// <summary>Points of the line (0 to <see cref="kMaxPositions"/>); growing keeps the old points, new ones at the origin.</summary>
    public int PositionCount
    {
        get => mCount;
        set
        {
            int n = Math.Clamp(value, 0, kMaxPositions);
            if (n > mPositions.Length)
                Array.Resize(ref mPositions, Math.Max(n, mPositions.Length * 2));
            if (n > mCount)
                Array.Clear(mPositions, mCount, n - mCount);
            mCount = n;
        }
    }

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Sets point <paramref name="index"/>; an index outside the points is ignored with a warning.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)mCount)
        {
            EngineLog.Warning("line renderer on " + SceneObject.Name + ": point " + index + " outside its " + mCount);
            return;
        }
        mPositions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)mCount ? mPositions[index] : Vector3.Zero;

    /// <summary>Sets the first points from <paramref name="positions"/> (at most <see cref="PositionCount"/>); answers how many.</summary>
    public int SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, mCount);
        positions[..n].CopyTo(mPositions);
        return n;
    }

    /// <summary>Copies the points into <paramref name="into"/>; answers how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, mCount);
        mPositions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The ribbon as last built (world space), for inspection.</summary>
    public Mesh RibbonMesh => mMesh;

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        if (slot != 0 || mCount < 2 || !BuildRibbon(world, Camera.Current))
            return;
        backend.DrawMesh(mMesh, 0, Matrix4x4.Identity, material, SceneObject.Name, shader, pass);
    }

    /// <summary>Builds the ribbon facing <paramref name="cam"/> (the world's -Z without one); false when the line has no two points.</summary>
    internal bool BuildRibbon(in Matrix4x4 world, Camera? cam)
    {
        int n = mCount;
        if (n < 2)
            return false;
        if (mWorld.Length != n)
        {
            mWorld = new Vector3[n];
            mAlong = new float[n];
            mVerts = new Vector3[n * 2];
            mUV = new Vector2[n * 2];
            mColors = new Color32[n * 2];
        }
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            mWorld[i] = UseWorldSpace ? mPositions[i] : Vector3.Transform(mPositions[i], world);
            if (i > 0)
                total += Vector3.Distance(mWorld[i], mWorld[i - 1]);
            mAlong[i] = total;
        }
        var eye = cam?.Transform.Position ?? Vector3.Zero;
        var forward = cam?.Transform.Forward ?? -Vector3.UnitZ;
        var camUp = cam?.Transform.Up ?? Vector3.UnitY;
        bool ortho = cam?.Orthographic ?? true;
        for (int i = 0; i < n; i++)
        {
            float f = total > 0 ? mAlong[i] / total : (float)i / (n - 1);
            var p = mWorld[i];
            var tangent = mWorld[Math.Min(i + 1, n - 1)] - mWorld[Math.Max(i - 1, 0)];
            var view = ortho ? forward : p - eye;
            var side = Vector3.Cross(tangent, view);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(camUp, view);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (0.5f * (StartWidth + (EndWidth - StartWidth) * f));
            var c = Lerp(StartColor, EndColor, f).ToColor32();
            mVerts[i * 2] = p + side;
            mVerts[i * 2 + 1] = p - side;
            mUV[i * 2] = new Vector2(f, 1);
            mUV[i * 2 + 1] = new Vector2(f, 0);
            mColors[i * 2] = mColors[i * 2 + 1] = c;
        }
        if (mMesh.VertexCount != n * 2)
        {
            mMesh.Clear();
            mMesh.Vertices = mVerts;
            var tris = new int[(n - 1) * 6];
            for (int i = 0; i < n - 1; i++)
            {
                int v = i * 2, t = i * 6;
                // wound to face the camera the sides were crossed with
                tris[t] = v;
                tris[t + 1] = v + 1;
                tris[t + 2] = v + 2;
                tris[t + 3] = v + 1;
                tris[t + 4] = v + 3;
                tris[t + 5] = v + 2;
            }
            mMesh.SetTriangles(tris);
        }
        mMesh.Vertices = mVerts;
        mMesh.UV = mUV;
        mMesh.Colors = mColors;
        mMesh.RecalculateBounds();
        return true;
    }

    static Color Lerp(Color a, Color b, float f) =>
        new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (LineRenderer)source;
        mPositions = (Vector3[])s.mPositions.Clone();
        mCount = s.mCount;
        StartWidth = s.StartWidth;
        EndWidth = s.EndWidth;
        StartColor = s.StartColor;
        EndColor = s.EndColor;
        UseWorldSpace = s.UseWorldSpace;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        mMesh.Destroy();
    }
}
