using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>One piece of a combined mesh: a sub-mesh of a mesh.</summary>
public readonly record struct CombineEntry(Mesh? Mesh, int SubMesh);

public sealed partial class Mesh
{
    /// <summary>
    /// A new mesh with one sub-mesh per entry, in entry order (sub-meshes are not merged), holding the vertices
    /// each entry uses; no transform is applied. Bone data is carried: the bind poses of each distinct mesh are
    /// appended once, and a mesh's bone indices are offset by the bind poses of the distinct meshes before it, so
    /// entries that all come from one mesh keep its bone indices and bind poses. Entries with no live mesh or a
    /// sub-mesh out of range are skipped with an error line.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineEntry> entries, string name = "Combined")
    {
        var result = new Mesh(name);
        var offsets = new Dictionary<Mesh, int>();
        var bindPoses = new List<Matrix4x4>();
        var used = new List<CombineEntry>();
        foreach (var e in entries)
        {
            if (e.Mesh is not { IsDestroyed: false } m || e.SubMesh < 0 || e.SubMesh >= m.SubMeshCount)
            {
                EngineLog.Error("combine " + name + ": entry " + (e.Mesh?.Name ?? "null") + " sub-mesh " + e.SubMesh + " skipped");
                continue;
            }
            if (!offsets.ContainsKey(m))
            {
                offsets[m] = bindPoses.Count;
                bindPoses.AddRange(m.mBindPoses);
            }
            used.Add(e);
        }

        bool normals = used.Any(e => e.Mesh!.mNormals.Length > 0);
        bool uv = used.Any(e => e.Mesh!.mUV.Length > 0);
        bool bones = used.Any(e => e.Mesh!.mBoneWeights.Length > 0);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var lists = new List<int[]>();
        int[] map = [];
        foreach (var e in used)
        {
            var m = e.Mesh!;
            var sub = m.mSubMeshes[e.SubMesh];
            var src = m.mIndices.AsSpan(sub.IndexStart, sub.IndexCount);
            // the vertices this sub-mesh uses, in their original order, renumbered from the end of the result
            if (map.Length < m.VertexCount)
                map = new int[m.VertexCount];
            Array.Fill(map, -1, 0, m.VertexCount);
            foreach (int i in src)
                map[i] = 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                if (map[i] < 0)
                    continue;
                map[i] = verts.Count;
                verts.Add(m.mVertices[i]);
                if (normals)
                    norms.Add(i < m.mNormals.Length ? m.mNormals[i] : Vector3.Zero);
                if (uv)
                    uvs.Add(i < m.mUV.Length ? m.mUV[i] : Vector2.Zero);
                if (bones)
                    weights.Add(i < m.mBoneWeights.Length ? Offset(m.mBoneWeights[i], offsets[m]) : default);
            }
            var list = new int[src.Length];
            for (int k = 0; k < src.Length; k++)
                list[k] = map[src[k]];
            lists.Add(list);
        }
        result.mVertices = [.. verts];
        result.mNormals = [.. norms];
        result.mUV = [.. uvs];
        result.mBoneWeights = [.. weights];
        result.mBindPoses = [.. bindPoses];
        result.SetSubMeshes(lists);
        result.RecalculateBounds();
        return result;
    }

    static BoneWeight Offset(BoneWeight w, int by) => by == 0 ? w : w with
    {
        Index0 = w.Index0 + by,
        Index1 = w.Index1 + by,
        Index2 = w.Index2 + by,
        Index3 = w.Index3 + by,
    };
}
