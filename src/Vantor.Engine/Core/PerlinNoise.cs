namespace Vantor.Engine.Core;

/// <summary>
/// Two-dimensional gradient noise of our own: smooth, repeating every 256 units on each axis, 0.5 on every
/// whole-number lattice point and within [0, 1] everywhere (about 0.15 to 0.85 in practice). The same input always
/// gives the same value, on every machine. Any thread.
/// </summary>
public static class PerlinNoise
{
    // a fixed shuffle of 0..255, doubled so that a corner's hash needs no wrap
    static readonly byte[] sPerm = MakePermutation();

    static byte[] MakePermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++)
            p[i] = (byte)i;
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++)
            p[256 + i] = p[i];
        return p;
    }

    /// <summary>The noise at (<paramref name="x"/>, <paramref name="y"/>); 0.5 for coordinates that are not finite.</summary>
    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // the lattice repeats every 256: wrap in double so that huge inputs keep their fraction
        int xi = (int)(((long)fx % 256 + 256) % 256);
        int yi = (int)(((long)fy % 256 + 256) % 256);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int aa = sPerm[sPerm[xi] + yi], ab = sPerm[sPerm[xi] + yi + 1];
        int ba = sPerm[sPerm[xi + 1] + yi], bb = sPerm[sPerm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, dx, dy), Grad(ba, dx - 1, dy), u);
        float x2 = Lerp(Grad(ab, dx, dy - 1), Grad(bb, dx - 1, dy - 1), u);
        // the raw value lies within ±√½ for these unit-length gradients
        float n = Lerp(x1, x2, v) * 0.70710678f + 0.5f;
        return Math.Clamp(n, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // eight directions round the circle, the diagonals at unit length
    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * 0.70710678f,
        5 => (x - y) * 0.70710678f,
        6 => (-x + y) * 0.70710678f,
        _ => (-x - y) * 0.70710678f,
    };
}
