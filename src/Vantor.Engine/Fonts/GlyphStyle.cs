namespace Vantor.Engine.Fonts;

/// <summary>
/// Our bold, italic and outline, made from the plain coverage because the renderer has none of its own:
/// <list type="bullet">
/// <item>Bold widens every row to the right by <see cref="BoldWidth"/> pixels (one per 24 pixels of size,
/// rounded, at least one): each pixel takes the largest coverage of itself and the pixels that far to its
/// left. The advance grows by the same amount.</item>
/// <item>Italic shears the rows about the baseline: a row whose centre lies y pixels above the baseline moves
/// <see cref="kSlant"/> × y pixels right (below the baseline, left), sampled linearly between columns.
/// Blank columns at either side are trimmed; the advance stays.</item>
/// <item>The outline is a second channel: the coverage dilated by a disc of the outline radius r (a pixel
/// takes the largest coverage within distance r). The bitmap grows by r on every side.</item>
/// </list>
/// They apply in that order: bold, italic, outline.
/// </summary>
public static class GlyphStyle
{
    public const float kSlant = 0.2f;

    /// <summary>Pixels bold adds to each row at an em size.</summary>
    public static int BoldWidth(int emSize) => Math.Max(1, (emSize + 12) / 24);

    public static GlyphCoverage Bold(GlyphCoverage c, int emSize)
    {
        int d = BoldWidth(emSize);
        if (c.Width == 0 || c.Height == 0)
            return c with { Advance = c.Advance + d };
        int w = c.Width + d;
        var dst = new byte[w * c.Height];
        for (int y = 0; y < c.Height; y++)
        {
            var src = c.Pixels.AsSpan(y * c.Width, c.Width);
            var row = dst.AsSpan(y * w, w);
            for (int x = 0; x < w; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, x - d); k <= Math.Min(x, c.Width - 1); k++)
                    m = Math.Max(m, src[k]);
                row[x] = m;
            }
        }
        return new GlyphCoverage(w, c.Height, c.Left, c.Top, c.Advance + d, dst);
    }

    public static GlyphCoverage Italic(GlyphCoverage c)
    {
        if (c.Width == 0 || c.Height == 0)
            return c;
        float Shift(int row) => kSlant * (c.Top - row - 0.5f);
        int origin = (int)MathF.Floor(Shift(c.Height - 1));
        int w = c.Width + (int)MathF.Ceiling(Shift(0) - origin) + 1;
        var dst = new byte[w * c.Height];
        for (int y = 0; y < c.Height; y++)
        {
            float o = Shift(y) - origin;
            var src = c.Pixels.AsSpan(y * c.Width, c.Width);
            for (int x = 0; x < w; x++)
            {
                float u = x - o;
                int i = (int)MathF.Floor(u);
                float f = u - i;
                float a = i >= 0 && i < src.Length ? src[i] : 0;
                float b = i + 1 >= 0 && i + 1 < src.Length ? src[i + 1] : 0;
                dst[y * w + x] = (byte)Math.Clamp((int)MathF.Round(a + (b - a) * f), 0, 255);
            }
        }
        return TrimColumns(new GlyphCoverage(w, c.Height, c.Left + origin, c.Top, c.Advance, dst));
    }

    /// <summary>Two channels per pixel, (glyph, outline), the bitmap grown by <paramref name="radius"/> on every side.</summary>
    public static GlyphCoverage Outline(GlyphCoverage c, int radius)
    {
        int w = c.Width + 2 * radius, h = c.Height + 2 * radius;
        var dst = new byte[w * h * 2];
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                dst[((y + radius) * w + x + radius) * 2] = c.Pixels[y * c.Width + x];

        // For each source row: the max over a horizontal window of half-width k, grown k by k; a row of the
        // disc dy away uses the half-width floor(sqrt(r² − dy²)).
        var cur = new byte[w];
        var next = new byte[w];
        for (int sy = 0; sy < c.Height; sy++)
        {
            Array.Clear(cur);
            c.Pixels.AsSpan(sy * c.Width, c.Width).CopyTo(cur.AsSpan(radius));
            for (int k = 0; k <= radius; k++)
            {
                if (k > 0)
                {
                    for (int x = 0; x < w; x++)
                        next[x] = Math.Max(cur[x], Math.Max(x > 0 ? cur[x - 1] : (byte)0, x + 1 < w ? cur[x + 1] : (byte)0));
                    (cur, next) = (next, cur);
                }
                for (int dy = -radius; dy <= radius; dy++)
                {
                    if (HalfWidth(radius, dy) != k)
                        continue;
                    int row = sy + radius + dy;
                    for (int x = 0; x < w; x++)
                    {
                        ref byte o = ref dst[(row * w + x) * 2 + 1];
                        o = Math.Max(o, cur[x]);
                    }
                }
            }
        }
        return new GlyphCoverage(w, h, c.Left - radius, c.Top + radius, c.Advance, dst);
    }

    static int HalfWidth(int radius, int dy) => (int)MathF.Floor(MathF.Sqrt(radius * radius - dy * dy) + 1e-4f);

    /// <summary>Drops fully blank columns at the left and right edges.</summary>
    static GlyphCoverage TrimColumns(GlyphCoverage c)
    {
        int left = 0, right = c.Width - 1;
        while (left <= right && ColumnBlank(c, left))
            left++;
        while (right >= left && ColumnBlank(c, right))
            right--;
        if (left > right)
            return GlyphCoverage.Blank(c.Advance);
        if (left == 0 && right == c.Width - 1)
            return c;
        int w = right - left + 1;
        var dst = new byte[w * c.Height];
        for (int y = 0; y < c.Height; y++)
            c.Pixels.AsSpan(y * c.Width + left, w).CopyTo(dst.AsSpan(y * w));
        return new GlyphCoverage(w, c.Height, c.Left + left, c.Top, c.Advance, dst);
    }

    static bool ColumnBlank(GlyphCoverage c, int x)
    {
        for (int y = 0; y < c.Height; y++)
            if (c.Pixels[y * c.Width + x] != 0)
                return false;
        return true;
    }
}
