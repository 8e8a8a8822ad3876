using System.Numerics;
using System.Runtime.InteropServices;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// The vertex list a graphic builds and mesh modifiers rewrite: vertices plus triangles as index triples.
/// A quad is four vertices and the triangles (0, 1, 2) and (2, 3, 0) of them; a triangle stream is three
/// vertices per triangle with no sharing.
/// </summary>
public sealed class UIMesh
{
    /// <summary>More vertices than this in one graphic are refused: a broken builder must not eat the memory.</summary>
    public const int kMaxVertices = 1 << 20;

    readonly List<UIVertex> mVertices = [];
    readonly List<int> mIndices = [];
    bool mOverflowReported;

    public int VertexCount => mVertices.Count;

    public int IndexCount => mIndices.Count;

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(mVertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(mIndices);

    public void Clear()
    {
        mVertices.Clear();
        mIndices.Clear();
    }

    public UIVertex GetVertex(int i) => mVertices[i];

    public void SetVertex(int i, UIVertex v) => mVertices[i] = v;

    public bool AddVertex(UIVertex v)
    {
        if (mVertices.Count >= kMaxVertices)
        {
            ReportOverflow();
            return false;
        }
        mVertices.Add(v);
        return true;
    }

    void ReportOverflow()
    {
        if (!mOverflowReported)
            EngineLog.Warning("interface mesh over " + kMaxVertices + " vertices: the rest is dropped");
        mOverflowReported = true;
    }

    public bool AddVertex(Vector3 position, Color32 color, Vector2 uv) => AddVertex(new UIVertex(position, color, uv));

    /// <summary>A triangle of existing vertices; indices outside the list are refused.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = mVertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            EngineLog.Warning("interface mesh triangle (" + a + ", " + b + ", " + c + ") names a missing vertex");
            return;
        }
        mIndices.Add(a);
        mIndices.Add(b);
        mIndices.Add(c);
    }

    /// <summary>Four corners in order (for example bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int start = mVertices.Count;
        if (!AddVertex(v0) || !AddVertex(v1) || !AddVertex(v2) || !AddVertex(v3))
        {
            mVertices.RemoveRange(start, mVertices.Count - start);
            return;
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>An axis-aligned quad from a local rectangle and the UV rectangle it shows.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin),
            new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));

    /// <summary>
    /// One glyph as six vertices (two triangles of a triangle stream) in the order top-left, top-right,
    /// bottom-right, bottom-right, bottom-left, top-left; false when the mesh is full.
    /// </summary>
    public bool AddGlyphQuad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        if (mVertices.Count + 6 > kMaxVertices)
        {
            ReportOverflow();
            return false;
        }
        int start = mVertices.Count;
        var tl = new UIVertex(topLeft, color, new Vector2(uvMin.X, uvMax.Y));
        var br = new UIVertex(bottomRight, color, new Vector2(uvMax.X, uvMin.Y));
        mVertices.Add(tl);
        mVertices.Add(new UIVertex(topRight, color, uvMax));
        mVertices.Add(br);
        mVertices.Add(br);
        mVertices.Add(new UIVertex(bottomLeft, color, uvMin));
        mVertices.Add(tl);
        for (int i = 0; i < 6; i++)
            mIndices.Add(start + i);
        return true;
    }

    /// <summary>Appends a triangle stream (three vertices per triangle); a partial last triangle is dropped.</summary>
    public void AddTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            int start = mVertices.Count;
            if (!AddVertex(stream[i]) || !AddVertex(stream[i + 1]) || !AddVertex(stream[i + 2]))
            {
                mVertices.RemoveRange(start, mVertices.Count - start);
                return;
            }
            mIndices.Add(start);
            mIndices.Add(start + 1);
            mIndices.Add(start + 2);
        }
    }

    /// <summary>Appends a triangle stream in one block, as a text effect hands back tens of thousands of vertices a frame.</summary>
    public void AddTriangleStream(ReadOnlySpan<UIVertex> stream)
    {
        int usable = stream.Length - stream.Length % 3;
        int room = kMaxVertices - mVertices.Count;
        if (usable > room)
        {
            ReportOverflow();
            usable = room - room % 3;
        }
        int start = mVertices.Count;
        mVertices.AddRange(stream[..usable]);
        int from = mIndices.Count;
        CollectionsMarshal.SetCount(mIndices, from + usable);
        var indices = CollectionsMarshal.AsSpan(mIndices)[from..];
        for (int i = 0; i < usable; i++)
            indices[i] = start + i;
    }

    /// <summary>The mesh as a triangle stream, written into <paramref name="into"/> (cleared first).</summary>
    public void GetTriangleStream(List<UIVertex> into)
    {
        var indices = CollectionsMarshal.AsSpan(mIndices);
        var vertices = CollectionsMarshal.AsSpan(mVertices);
        into.Clear();
        CollectionsMarshal.SetCount(into, indices.Length);
        var to = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < indices.Length; i++)
            to[i] = vertices[indices[i]];
    }

    internal void CopyFrom(UIMesh other)
    {
        Clear();
        mVertices.AddRange(other.mVertices);
        mIndices.AddRange(other.mIndices);
    }
}
