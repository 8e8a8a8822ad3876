using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using StbImageSharp;

namespace Vantor.Engine.Bundles;

/// <summary>
/// A terrain mesh in its source form (docs/formats/terrain.md): a regular grid of ground heights, columns along
/// x and rows along z, one vertex each, <see cref="Interval"/> apart from the corner (<see cref="OriginX"/>,
/// <see cref="OriginZ"/>). The content builder and the development loader turn it into a mesh asset.
/// </summary>
public sealed class TerrainSource
{
    public const string kSuffix = ".vterrain";
    const string kMagic = "VTRN";
    const int kVersion = 1;
    const int kHeaderSize = 32;

    /// <summary>Most vertices a terrain may have: the window draws meshes with 16-bit indices.</summary>
    public const int kMaxVertices = ushort.MaxValue;

    /// <summary>Smallest vertex spacing: finer ones (zero and denormal ones among them) make slopes whose normals overflow.</summary>
    public const float kMinInterval = 1e-3f;

    /// <summary>Largest vertex spacing.</summary>
    public const float kMaxInterval = 1e4f;

    /// <summary>Farthest any corner, edge or height of a terrain may lie from 0 along an axis.</summary>
    public const float kMaxCoordinate = 1e6f;

    public int Columns { get; init; }
    public int Rows { get; init; }
    public float Interval { get; init; } = 1f;
    public float OriginX { get; init; }
    public float OriginZ { get; init; }

    /// <summary>Heights row by row (z outer, x inner): Columns × Rows values.</summary>
    public float[] Heights { get; init; } = [];

    public float Height(int column, int row) => Heights[row * Columns + column];

    /// <summary>
    /// The terrain of a height image: one vertex per pixel (the image's top row at the far side, +z), the grey
    /// level (the mean of red, green and blue) from 0 to 255 mapped onto <paramref name="minHeight"/> to
    /// <paramref name="maxHeight"/>, centred on the origin.
    /// </summary>
    /// <exception cref="FormatException">the bytes are no image, or the image is too small, too large or the values unusable.</exception>
    public static TerrainSource FromHeightImage(byte[] image, float interval, float minHeight, float maxHeight)
    {
        if (!Rendering.ImageInfo.TryPngSize(image, out int w, out int h))
            throw new FormatException("the height image is not a PNG file");
        CheckSize(w, h);
        CheckPlace(interval, -(w - 1) * interval * 0.5f, -(h - 1) * interval * 0.5f, w, h);
        if (!InRange(minHeight) || !InRange(maxHeight))
            throw new FormatException($"heights {minHeight}..{maxHeight} must lie within ±{kMaxCoordinate}");
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(image, ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException("the height image cannot be decoded: " + e.Message);
        }
        var heights = new float[w * h];
        for (int row = 0; row < h; row++)
        {
            // image rows run top first; terrain rows run along +z, so the top row is the far one
            int src = (h - 1 - row) * w * 3;
            for (int col = 0; col < w; col++)
            {
                int p = src + col * 3;
                float grey = (img.Data[p] + img.Data[p + 1] + img.Data[p + 2]) / (3f * 255f);
                heights[row * w + col] = minHeight + grey * (maxHeight - minHeight);
            }
        }
        return new TerrainSource
        {
            Columns = w,
            Rows = h,
            Interval = interval,
            OriginX = -(w - 1) * interval * 0.5f,
            OriginZ = -(h - 1) * interval * 0.5f,
            Heights = heights,
        };
    }

    static void CheckSize(long columns, long rows)
    {
        if (columns < 2 || rows < 2 || columns * rows > kMaxVertices)
            throw new FormatException($"a terrain of {columns} x {rows} vertices: each side needs at least 2 and all of them at most {kMaxVertices}");
    }

    static bool InRange(float v) => v is >= -kMaxCoordinate and <= kMaxCoordinate;

    /// <summary>
    /// Refuses an interval outside <see cref="kMinInterval"/> … <see cref="kMaxInterval"/> (not a number, zero and
    /// denormal ones included) and a corner or far edge beyond <see cref="kMaxCoordinate"/>.
    /// </summary>
    static void CheckPlace(float interval, float ox, float oz, int columns, int rows)
    {
        if (!(interval is >= kMinInterval and <= kMaxInterval))
            throw new FormatException($"terrain interval {interval} is outside {kMinInterval}..{kMaxInterval}");
        if (!InRange(ox) || !InRange(oz) || !InRange(ox + (columns - 1) * interval) || !InRange(oz + (rows - 1) * interval))
            throw new FormatException($"terrain corner ({ox}, {oz}) or its far edge lies beyond ±{kMaxCoordinate}");
    }

    public byte[] Write()
    {
        var bytes = new byte[kHeaderSize + Heights.Length * 4];
        Encoding.ASCII.GetBytes(kMagic, bytes);
        var s = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], kVersion);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], Columns);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], Rows);
        BinaryPrimitives.WriteSingleLittleEndian(s[16..], Interval);
        BinaryPrimitives.WriteSingleLittleEndian(s[20..], OriginX);
        BinaryPrimitives.WriteSingleLittleEndian(s[24..], OriginZ);
        for (int i = 0; i < Heights.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(s[(kHeaderSize + i * 4)..], Heights[i]);
        return bytes;
    }

    /// <summary>Reads a terrain file; errors name <paramref name="rel"/>.</summary>
    /// <exception cref="FormatException">the file is no terrain of this version, or its sizes or values do not fit.</exception>
    public static TerrainSource ReadFile(string file, string rel)
    {
        var info = new FileInfo(file);
        // the header bounds every terrain; a longer file is refused before it is read
        if (info.Exists && info.Length > kHeaderSize + 4L * kMaxVertices)
            throw new FormatException($"{rel}: {info.Length} bytes is longer than any terrain");
        try
        {
            return Read(File.ReadAllBytes(file));
        }
        catch (FormatException e)
        {
            throw new FormatException($"{rel}: {e.Message}");
        }
    }

    /// <exception cref="FormatException">the bytes are no terrain of this version, or their sizes or values do not fit.</exception>
    public static TerrainSource Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < kHeaderSize || Encoding.ASCII.GetString(bytes[..4]) != kMagic)
            throw new FormatException("not a terrain file");
        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (version != kVersion)
            throw new FormatException($"terrain file version {version}; this build reads {kVersion}");
        int columns = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int rows = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        CheckSize(columns, rows);
        float interval = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        float ox = BinaryPrimitives.ReadSingleLittleEndian(bytes[20..]);
        float oz = BinaryPrimitives.ReadSingleLittleEndian(bytes[24..]);
        CheckPlace(interval, ox, oz, columns, rows);
        int n = columns * rows;
        if (bytes.Length != kHeaderSize + n * 4)
            throw new FormatException($"terrain of {columns} x {rows} needs {kHeaderSize + n * 4} bytes, the file has {bytes.Length}");
        var heights = new float[n];
        for (int i = 0; i < n; i++)
        {
            heights[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(kHeaderSize + i * 4)..]);
            if (!InRange(heights[i]))
                throw new FormatException($"terrain height {i} ({heights[i]}) is not a number within ±{kMaxCoordinate}");
        }
        return new TerrainSource { Columns = columns, Rows = rows, Interval = interval, OriginX = ox, OriginZ = oz, Heights = heights };
    }

    /// <summary>
    /// The mesh: a vertex per height, normals from the neighbouring heights, the first texture coordinates and
    /// the lightmap's both running 0 to 1 over the whole terrain, two triangles per cell facing up.
    /// </summary>
    public MeshData ToMeshData(string name)
    {
        int n = Columns * Rows;
        var pos = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                int i = row * Columns + col;
                pos[i] = new Vector3(OriginX + col * Interval, Heights[i], OriginZ + row * Interval);
                float hl = Height(Math.Max(col - 1, 0), row), hr = Height(Math.Min(col + 1, Columns - 1), row);
                float hd = Height(col, Math.Max(row - 1, 0)), hu = Height(col, Math.Min(row + 1, Rows - 1));
                float dx = (Math.Min(col + 1, Columns - 1) - Math.Max(col - 1, 0)) * Interval;
                float dz = (Math.Min(row + 1, Rows - 1) - Math.Max(row - 1, 0)) * Interval;
                normals[i] = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
                uv[i] = new Vector2(col / (float)(Columns - 1), row / (float)(Rows - 1));
            }
        }
        var indices = new int[(Columns - 1) * (Rows - 1) * 6];
        int k = 0;
        for (int row = 0; row + 1 < Rows; row++)
        {
            for (int col = 0; col + 1 < Columns; col++)
            {
                int a = row * Columns + col, b = a + 1, c = a + Columns, d = c + 1;
                // counter-clockwise seen from above
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        return new MeshData { Name = name, Positions = pos, Normals = normals, UVs = uv, UV2s = uv, Indices = indices };
    }
}
