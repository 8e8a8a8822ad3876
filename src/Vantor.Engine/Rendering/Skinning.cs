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
    readonly struct Rows(Vector4 x, Vector4 y, Vector4 z, Vector4 w)
    {
        public readonly Vector4 X = x, Y = y, Z = z, W = w;
    }

    /// <summary>The weighted sum of a vertex's two or four bone matrices, as rows.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Rows Blend(ReadOnlySpan<Rows> rows, in SkinWeight w)
    {
        ref readonly var a = ref rows[w.I0];
        ref readonly var b = ref rows[w.I1];
        var x = a.X * w.W0 + b.X * w.W1;
        var y = a.Y * w.W0 + b.Y * w.W1;
        var z = a.Z * w.W0 + b.Z * w.W1;
        var t = a.W * w.W0 + b.W * w.W1;
        if (w.Count > 2)
        {
            ref readonly var c = ref rows[w.I2];
            ref readonly var d = ref rows[w.I3];
            x += c.X * w.W2 + d.X * w.W3;
            y += c.Y * w.W2 + d.Y * w.W3;
            z += c.Z * w.W2 + d.Z * w.W3;
            t += c.W * w.W2 + d.W * w.W3;
        }
        return new Rows(x, y, z, t);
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
        // spans cut to the vertex count, so the loops below check no index but the bones'
        var outP = outPositions[..n];
        var inN = hasNormals ? normals[..n] : default;
        var outN = hasNormals ? outNormals[..n] : default;
        int weighted = Math.Min(n, weights.Length);
        var w4 = weights[..weighted];
        for (int v = 0; v < w4.Length; v++)
        {
            ref readonly var w = ref w4[v];
            Vector4 x, y, z, t;
            if (w.Count == 1)
            {
                ref readonly var a = ref rows[w.I0];
                x = a.X;
                y = a.Y;
                z = a.Z;
                t = a.W;
            }
            else if (w.Count > 1)
            {
                var m = Blend(rows, w);
                (x, y, z, t) = (m.X, m.Y, m.Z, m.W);
            }
            else
            {
                outP[v] = positions[v];
                if (hasNormals)
                    outN[v] = inN[v];
                continue;
            }
            var p = positions[v];
            var r = x * p.X + y * p.Y + z * p.Z + t;
            outP[v] = new Vector3(r.X, r.Y, r.Z);
            if (hasNormals)
            {
                var q = inN[v];
                var m = x * q.X + y * q.Y + z * q.Z;
                var nn = new Vector3(m.X, m.Y, m.Z);
                float len = nn.Length();
                outN[v] = len > 1e-12f ? nn / len : nn;
            }
        }
        // vertices past the weights have none: they keep their place
        for (int v = weighted; v < n; v++)
        {
            outP[v] = positions[v];
            if (hasNormals)
                outN[v] = inN[v];
        }
    }

    /// <summary>
    /// The distinct weightings of prepared weights and, per vertex, which one it has: a mesh whose vertices share
    /// few weightings (a character's, a few bones at a joint) blends each matrix once in <see cref="ApplyShared"/>.
    /// Null when sharing would save little (more than half as many weightings as vertices).
    /// </summary>
    public static (SkinWeight[] Blends, int[] BlendOf)? Share(ReadOnlySpan<SkinWeight> weights)
    {
        var index = new Dictionary<SkinWeight, int>();
        var blendOf = new int[weights.Length];
        var blends = new List<SkinWeight>();
        for (int v = 0; v < weights.Length; v++)
        {
            if (!index.TryGetValue(weights[v], out int b))
            {
                if (blends.Count * 2 >= weights.Length)
                    return null;
                index[weights[v]] = b = blends.Count;
                blends.Add(weights[v]);
            }
            blendOf[v] = b;
        }
        return ([.. blends], blendOf);
    }

    /// <summary>
    /// <see cref="Apply"/> over shared weightings: each blend's matrix is made once into <paramref name="blended"/>
    /// (one per blend), then every vertex goes through its blend's; the results are the same.
    /// </summary>
    public static void ApplyShared(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<SkinWeight> blends,
        ReadOnlySpan<int> blendOf, ReadOnlySpan<Matrix4x4> skin, Span<Matrix4x4> blended, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        var rows = MemoryMarshal.Cast<Matrix4x4, Rows>(skin);
        var made = MemoryMarshal.Cast<Matrix4x4, Rows>(blended);
        for (int b = 0; b < blends.Length; b++)
        {
            ref readonly var w = ref blends[b];
            ref var o = ref made[b];
            if (w.Count == 0)
            {
                o = default;
                continue;
            }
            ref readonly var a = ref rows[w.I0];
            if (w.Count == 1)
            {
                o = a;
                continue;
            }
            o = Blend(rows, w);
        }
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length >= n;
        var outP = outPositions[..n];
        var inN = hasNormals ? normals[..n] : default;
        var outN = hasNormals ? outNormals[..n] : default;
        var of = blendOf[..n];
        for (int v = 0; v < n; v++)
        {
            int b = of[v];
            if (blends[b].Count == 0)
            {
                outP[v] = positions[v];
                if (hasNormals)
                    outN[v] = inN[v];
                continue;
            }
            ref readonly var m = ref made[b];
            var p = positions[v];
            var r = m.X * p.X + m.Y * p.Y + m.Z * p.Z + m.W;
            outP[v] = new Vector3(r.X, r.Y, r.Z);
            if (hasNormals)
            {
                var q = inN[v];
                var k = m.X * q.X + m.Y * q.Y + m.Z * q.Z;
                var nn = new Vector3(k.X, k.Y, k.Z);
                float len = nn.Length();
                outN[v] = len > 1e-12f ? nn / len : nn;
            }
        }
    }

    static float Usable(int index, float weight, int count) => (uint)index < (uint)count && weight > 0 && float.IsFinite(weight) ? weight : 0;
}
