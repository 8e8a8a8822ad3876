using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>The CPU skinning kernel: weighted blends of skin matrices applied to positions and normals.</summary>
public static class Skinning
{
    /// <summary>
    /// Writes each vertex blended by its bone weights. <paramref name="quality"/> 1 or 2 uses only the heaviest one
    /// or two bones, anything else all four; weights are renormalised to sum to one, a bone index outside the skin
    /// matrices is left out, and a vertex with no usable weight keeps its position and normal.
    /// </summary>
    public static void Apply(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> skin, int quality, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length >= n;
        int bones = quality is 1 or 2 ? quality : 4;
        for (int v = 0; v < n; v++)
        {
            var w = v < weights.Length ? weights[v] : default;
            if (bones < 4)
                w = Heaviest(w, bones);
            int count = skin.Length;
            float w0 = Usable(w.Index0, w.Weight0, count), w1 = Usable(w.Index1, w.Weight1, count);
            float w2 = Usable(w.Index2, w.Weight2, count), w3 = Usable(w.Index3, w.Weight3, count);
            float sum = w0 + w1 + w2 + w3;
            if (!(sum > 1e-6f))
            {
                outPositions[v] = positions[v];
                if (hasNormals)
                    outNormals[v] = normals[v];
                continue;
            }
            Matrix4x4 m;
            if (w0 >= sum * 0.9999f)
                m = skin[w.Index0];
            else
            {
                float inv = 1f / sum;
                m = default;
                if (w0 > 0) m += skin[w.Index0] * (w0 * inv);
                if (w1 > 0) m += skin[w.Index1] * (w1 * inv);
                if (w2 > 0) m += skin[w.Index2] * (w2 * inv);
                if (w3 > 0) m += skin[w.Index3] * (w3 * inv);
            }
            outPositions[v] = Vector3.Transform(positions[v], m);
            if (hasNormals)
            {
                var nn = Vector3.TransformNormal(normals[v], m);
                float len = nn.Length();
                outNormals[v] = len > 1e-12f ? nn / len : nn;
            }
        }
    }

    // NaN, infinite and negative weights count as none
    static float Usable(int index, float weight, int count) => (uint)index < (uint)count && weight > 0 && float.IsFinite(weight) ? weight : 0;

    static BoneWeight Heaviest(BoneWeight w, int keep)
    {
        Span<(int i, float w)> s = [(w.Index0, w.Weight0), (w.Index1, w.Weight1), (w.Index2, w.Weight2), (w.Index3, w.Weight3)];
        s.Sort(static (a, b) => b.w.CompareTo(a.w));
        return keep == 1 ? new BoneWeight(s[0].i, s[0].w) : new BoneWeight(s[0].i, s[0].w, s[1].i, s[1].w);
    }
}
