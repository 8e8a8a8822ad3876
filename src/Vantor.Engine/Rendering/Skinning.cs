using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantor.Engine.Rendering;

/// <summary>A vertex's usable bones: indices inside the skin, weights renormalised to sum to one, heaviest first.</summary>
public readonly record struct SkinWeight(int I0, int I1, int I2, int I3, float W0, float W1, float W2, float W3, int Count);

/// <summary>The CPU skinning kernel: weighted blends of skin matrices applied to positions and normals.</summary>
public static class Skinning
{
    // a row-vector matrix as its four rows, blended a row (four floats) at a time
    [StructLayout(LayoutKind.Sequential)]
    readonly struct Rows
    {
        public readonly Vector4 X, Y, Z, W;
    }

    /// <summary>
    /// The usable weights of each vertex for a skin of <paramref name="bones"/> matrices. <paramref name="quality"/> 1
    /// or 2 keeps only the heaviest one or two bones, anything else all four; a bone index outside the skin and a
    /// NaN, infinite or negative weight count as none; a vertex with no usable weight gets count 0.
    /// </summary>
    public static SkinWeight[] Prepare(ReadOnlySpan<BoneWeight> weights, int vertices, int bones, int quality)
    {
        int keep = quality is 1 or 2 ? quality : 4;
        var result = new SkinWeight[vertices];
        Span<(int i, float w)> s = stackalloc (int, float)[4];
        for (int v = 0; v < vertices; v++)
        {
            var w = v < weights.Length ? weights[v] : default;
            s[0] = (w.Index0, Usable(w.Index0, w.Weight0, bones));
            s[1] = (w.Index1, Usable(w.Index1, w.Weight1, bones));
            s[2] = (w.Index2, Usable(w.Index2, w.Weight2, bones));
            s[3] = (w.Index3, Usable(w.Index3, w.Weight3, bones));
            s.Sort(static (a, b) => b.w.CompareTo(a.w));
            int n = 0;
            float sum = 0;
            while (n < keep && s[n].w > 0)
                sum += s[n++].w;
            if (!(sum > 1e-6f))
                continue;
            float inv = 1f / sum;
            result[v] = new SkinWeight(s[0].i, n > 1 ? s[1].i : 0, n > 2 ? s[2].i : 0, n > 3 ? s[3].i : 0,
                s[0].w * inv, n > 1 ? s[1].w * inv : 0, n > 2 ? s[2].w * inv : 0, n > 3 ? s[3].w * inv : 0, n);
        }
        return result;
    }

    /// <summary>
    /// Writes each vertex blended by its prepared weights through the skin matrices; a vertex with none keeps its
    /// position and normal. Normals are renormalised. <paramref name="normals"/> may be empty.
    /// </summary>
    public static void Apply(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<SkinWeight> weights,
        ReadOnlySpan<Matrix4x4> skin, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length >= n;
        var rows = MemoryMarshal.Cast<Matrix4x4, Rows>(skin);
        for (int v = 0; v < n; v++)
        {
            var w = v < weights.Length ? weights[v] : default;
            Vector4 x, y, z, t;
            switch (w.Count)
            {
                case 0:
                    outPositions[v] = positions[v];
                    if (hasNormals)
                        outNormals[v] = normals[v];
                    continue;
                case 1:
                    {
                        ref readonly var a = ref rows[w.I0];
                        (x, y, z, t) = (a.X, a.Y, a.Z, a.W);
                        break;
                    }
                default:
                    {
                        ref readonly var a = ref rows[w.I0];
                        ref readonly var b = ref rows[w.I1];
                        x = a.X * w.W0 + b.X * w.W1;
                        y = a.Y * w.W0 + b.Y * w.W1;
                        z = a.Z * w.W0 + b.Z * w.W1;
                        t = a.W * w.W0 + b.W * w.W1;
                        if (w.Count > 2)
                        {
                            ref readonly var c = ref rows[w.I2];
                            ref readonly var d = ref rows[w.I3];
                            x += c.X * w.W2 + d.X * w.W3;
                            y += c.Y * w.W2 + d.Y * w.W3;
                            z += c.Z * w.W2 + d.Z * w.W3;
                            t += c.W * w.W2 + d.W * w.W3;
                        }
                        break;
                    }
            }
            var p = positions[v];
            var r = x * p.X + y * p.Y + z * p.Z + t;
            outPositions[v] = new Vector3(r.X, r.Y, r.Z);
            if (hasNormals)
            {
                var q = normals[v];
                var m = x * q.X + y * q.Y + z * q.Z;
                var nn = new Vector3(m.X, m.Y, m.Z);
                float len = nn.Length();
                outNormals[v] = len > 1e-12f ? nn / len : nn;
            }
        }
    }

    static float Usable(int index, float weight, int count) => (uint)index < (uint)count && weight > 0 && float.IsFinite(weight) ? weight : 0;
}
