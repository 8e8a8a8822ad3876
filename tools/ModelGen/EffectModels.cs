using System.Numerics;
using SharpGLTF.Schema2;

namespace Vantor.Tools.ModelGen;

/// <summary>
/// What the sample effect templates use: the sword's swing (a clip turning the node "Sword" about the z axis,
/// -70° to 70° and back in a second, so a blade along its y axis sweeps across a camera looking along z) and a 4 × 4 sprite sheet of numbered tiles, each a colour of
/// its own (<see cref="TileColour"/>) with its number in black in the upper left corner, the centre plain; and
/// the ground sigil a projector casts (<see cref="kSigil"/>): a white ring with four spokes on a clear ground.
/// </summary>
public static class EffectModels
{
    public const string kSwing = "fx_swing.gltf";
    public const string kSheet = "fx_sheet.png";
    public const string kSigil = "fx_sigil.png";
    public const int kTile = 32;
    public const int kSigilSize = 64;

    /// <summary>The sigil's ring, as fractions of its half size: white from the inner to the outer radius.</summary>
    public const float kRingInner = 0.6f, kRingOuter = 0.9f;

    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        string swing = Path.Combine(folder, kSwing);
        Swing().SaveGLTF(swing, new WriteSettings { JsonIndented = true });
        string sheet = Path.Combine(folder, kSheet);
        File.WriteAllBytes(sheet, Png.Encode(kTile * 4, kTile * 4, Sheet()));
        string sigil = Path.Combine(folder, kSigil);
        File.WriteAllBytes(sigil, Png.Encode(kSigilSize, kSigilSize, Sigil()));
        return [swing, Path.ChangeExtension(swing, ".bin"), sheet, sigil];
    }

    static ModelRoot Swing()
    {
        var model = ModelRoot.CreateModel();
        var sword = model.UseScene("Scene").CreateNode("Sword");
        var anim = model.CreateAnimation("swing");
        anim.CreateRotationChannel(sword, new Dictionary<float, Quaternion>
        {
            [0] = Roll(-70), [0.5f] = Roll(70), [1] = Roll(-70),
        });
        return model;
    }

    static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>Tile t's colour as RGB bytes: its hue a sixteenth of the circle per tile, full brightness.</summary>
    public static (byte R, byte G, byte B) TileColour(int tile)
    {
        float h = tile / 16f * 6f;
        int sector = (int)h;
        byte up = (byte)(255 * (h - sector)), down = (byte)(255 - up);
        return sector switch
        {
            0 => (255, up, 40),
            1 => (down, 255, 40),
            2 => (40, 255, up),
            3 => (40, down, 255),
            4 => (up, 40, 255),
            _ => (255, 40, down),
        };
    }

    // 3 × 5 digits, rows top first, bit 2 the left column
    static readonly int[][] kDigits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>Rows top first: tile 0 is the upper left one, tiles run row by row.</summary>
    static byte[] Sheet()
    {
        int size = kTile * 4;
        var px = new byte[size * size * 4];
        for (int t = 0; t < 16; t++)
        {
            var (r, g, b) = TileColour(t);
            int x0 = t % 4 * kTile, y0 = t / 4 * kTile;
            for (int y = 0; y < kTile; y++)
                for (int x = 0; x < kTile; x++)
                    Set(px, size, x0 + x, y0 + y, r, g, b);
            string number = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int d = 0; d < number.Length; d++)
            {
                var glyph = kDigits[number[d] - '0'];
                for (int gy = 0; gy < 5; gy++)
                    for (int gx = 0; gx < 3; gx++)
                        if ((glyph[gy] >> (2 - gx) & 1) != 0)
                            for (int s = 0; s < 4; s++)
                                Set(px, size, x0 + 2 + d * 8 + gx * 2 + s % 2, y0 + 2 + gy * 2 + s / 2, 0, 0, 0);
            }
        }
        return px;
    }

    static void Set(byte[] px, int size, int x, int y, byte r, byte g, byte b)
    {
        int o = (y * size + x) * 4;
        (px[o], px[o + 1], px[o + 2], px[o + 3]) = (r, g, b, 255);
    }

    /// <summary>White where the ring or a spoke (along the axes, inside the ring) is, clear elsewhere.</summary>
    static byte[] Sigil()
    {
        int size = kSigilSize;
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half, r = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = r >= kRingInner && r <= kRingOuter;
                bool spoke = r < kRingInner && (MathF.Abs(dx) < 0.06f || MathF.Abs(dy) < 0.06f);
                if (ring || spoke)
                    Set(px, size, x, y, 255, 255, 255);
            }
        return px;
    }
}
