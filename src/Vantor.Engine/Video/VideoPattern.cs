using Vantor.Engine.Core;

namespace Vantor.Engine.Video;

/// <summary>
/// The numbered test pattern: frame i is one flat colour that encodes i (two bits per channel, so JPEG loss
/// cannot blur one index into another) with its number drawn in white at the top left.
/// </summary>
public static class VideoPattern
{
    /// <summary>Distinct colours before the pattern repeats.</summary>
    public const int kColours = 64;

    const int kStep = 85;

    // 3x5 digit glyphs, one row per three bits
    static readonly int[] sDigits = [0x7B6F, 0x2C97, 0x73E7, 0x73CF, 0x5BC9, 0x79CF, 0x79EF, 0x7249, 0x7BEF, 0x7BCF];

    public static Color32 ColourOf(int index)
    {
        int i = ((index % kColours) + kColours) % kColours;
        return new Color32((byte)((i & 3) * kStep), (byte)(((i >> 2) & 3) * kStep), (byte)(((i >> 4) & 3) * kStep), 255);
    }

    /// <summary>The index (modulo <see cref="kColours"/>) a captured colour stands for.</summary>
    public static int IndexOf(byte r, byte g, byte b) => Level(r) | (Level(g) << 2) | (Level(b) << 4);

    /// <summary>Frame <paramref name="index"/> as RGBA pixels, rows top first.</summary>
    public static byte[] Frame(int index, int width, int height)
    {
        var c = ColourOf(index);
        var px = new byte[width * height * 4];
        for (int p = 0; p < px.Length; p += 4)
        {
            px[p] = c.R;
            px[p + 1] = c.G;
            px[p + 2] = c.B;
            px[p + 3] = 255;
        }
        int scale = Math.Max(1, height / 60);
        string number = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int d = 0; d < number.Length; d++)
        {
            int glyph = sDigits[number[d] - '0'];
            for (int gy = 0; gy < 5; gy++)
                for (int gx = 0; gx < 3; gx++)
                    if ((glyph >> (14 - (gy * 3 + gx)) & 1) != 0)
                        Block(px, width, height, scale * (1 + d * 4 + gx), scale * (1 + gy), scale);
        }
        return px;
    }

    static void Block(byte[] px, int width, int height, int x0, int y0, int size)
    {
        for (int y = y0; y < Math.Min(height, y0 + size); y++)
            for (int x = x0; x < Math.Min(width, x0 + size); x++)
                px.AsSpan((y * width + x) * 4, 4).Fill(255);
    }

    static int Level(byte v) => Math.Clamp((v + kStep / 2) / kStep, 0, 3);
}
