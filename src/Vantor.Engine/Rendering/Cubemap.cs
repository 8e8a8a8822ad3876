using StbImageSharp;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A reflection environment: six square faces of <see cref="Size"/> pixels in the order +X, −X, +Y, −Y, +Z, −Z,
/// each seen from inside the cube (rows top first), sampled by direction. Its pixels are kept on the processor
/// (<see cref="Pixels"/>); the window makes its cube texture from them when a draw first samples it. Made from
/// images (<see cref="FromImages"/>: six faces, or one horizontal cross) or filled with colours
/// (<see cref="FromColors"/>). <see cref="GetFace"/>/<see cref="SetFace"/> hold per-face textures for whoever
/// shows a face as a picture.
/// </summary>
public sealed class Cubemap : EngineObject
{
    /// <summary>Largest face, pixels: a cross image of it is 4096 × 3072.</summary>
    public const int kMaxFaceSize = 1024;

    public const int kFaces = 6;

    readonly Texture?[] mFaces = new Texture?[kFaces];
    byte[] mPixels;

    public Cubemap(string name, int size) : base(name)
    {
        Size = Math.Clamp(size, 1, kMaxFaceSize);
        mPixels = new byte[kFaces * Size * Size * 4];
    }

    public int Size { get; }

    /// <summary>The six faces' RGBA pixels, face after face, rows top first (<see cref="Size"/>² × 4 bytes a face).</summary>
    public ReadOnlySpan<byte> Pixels => mPixels;

    /// <summary>Grows with each change of the pixels, so the window knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The window's cube texture, made on first use.</summary>
    internal object? Handle { get; set; }

    internal IRenderBackend? Backend { get; set; }

    public Texture? GetFace(int face) => face is >= 0 and < kFaces ? mFaces[face] : null;

    /// <summary>False for a face number outside 0..5.</summary>
    public bool SetFace(int face, Texture? texture)
    {
        if (face is < 0 or >= kFaces)
            return false;
        mFaces[face] = texture;
        return true;
    }

    /// <summary>Replaces every face's pixels (<see cref="Pixels"/>' layout); false with a warning for a wrong length.</summary>
    public bool SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != mPixels.Length)
        {
            EngineLog.Warning("cube map " + Name + ": " + rgba.Length + " bytes given, " + mPixels.Length + " expected");
            return false;
        }
        rgba.CopyTo(mPixels);
        Version++;
        return true;
    }

    /// <summary>The colour of a face's pixel (x, y from the top left).</summary>
    public Color32 GetPixel(int face, int x, int y)
    {
        if (face is < 0 or >= kFaces || (uint)x >= (uint)Size || (uint)y >= (uint)Size)
            return default;
        int o = ((face * Size + y) * Size + x) * 4;
        return new Color32(mPixels[o], mPixels[o + 1], mPixels[o + 2], mPixels[o + 3]);
    }

    /// <summary>A cube map whose faces are each one colour (+X, −X, +Y, −Y, +Z, −Z; fewer colours: the last repeats).</summary>
    public static Cubemap FromColors(string name, int size, params Color[] faces)
    {
        var cube = new Cubemap(name, size);
        int n = cube.Size * cube.Size;
        for (int f = 0; f < kFaces; f++)
        {
            var c = faces.Length == 0 ? new Color32(0, 0, 0) : faces[Math.Min(f, faces.Length - 1)].ToColor32();
            for (int i = 0; i < n; i++)
            {
                int o = (f * n + i) * 4;
                (cube.mPixels[o], cube.mPixels[o + 1], cube.mPixels[o + 2], cube.mPixels[o + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        cube.Version++;
        return cube;
    }

    /// <summary>
    /// A cube map from PNG images: six square faces of one size (+X, −X, +Y, −Y, +Z, −Z), or one horizontal cross
    /// (4 × 3 faces: +Y above the second column; −X, +Z, +X, −Z along the middle row; −Y below the second column).
    /// Null with the reason in <paramref name="error"/> for images that do not fit, do not decode, or are larger
    /// than <see cref="kMaxFaceSize"/> a face (checked from the headers before anything is decoded).
    /// </summary>
    public static Cubemap? FromImages(string name, IReadOnlyList<byte[]> images, bool cross, out string error)
    {
        error = "";
        if (images.Count != (cross ? 1 : kFaces))
        {
            error = cross ? "a cross is one image" : "six faces are six images";
            return null;
        }
        var sizes = new (int W, int H)[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            if (!ImageInfo.TryPngSize(images[i], out int w, out int h))
            {
                error = "image " + i + " is no PNG image";
                return null;
            }
            sizes[i] = (w, h);
        }
        int size;
        if (cross)
        {
            var (w, h) = sizes[0];
            size = w / 4;
            if (w != size * 4 || h != size * 3 || size < 1)
            {
                error = $"a cross is 4 x 3 square faces; the image is {w} x {h}";
                return null;
            }
        }
        else
        {
            size = sizes[0].W;
            foreach (var (w, h) in sizes)
                if (w != size || h != size)
                {
                    error = $"faces are square and of one size; found {w} x {h} beside {size} x {size}";
                    return null;
                }
        }
        if (size > kMaxFaceSize)
        {
            error = $"faces of {size} pixels are larger than {kMaxFaceSize}";
            return null;
        }
        var cube = new Cubemap(name, size);
        try
        {
            if (cross)
            {
                var img = ImageResult.FromMemory(images[0], ColorComponents.RedGreenBlueAlpha);
                // (column, row) of each face in the cross, in face order
                ReadOnlySpan<(int C, int R)> at = [(2, 1), (0, 1), (1, 0), (1, 2), (1, 1), (3, 1)];
                for (int f = 0; f < kFaces; f++)
                    cube.CopyFace(f, img.Data, img.Width, at[f].C * size, at[f].R * size);
            }
            else
                for (int f = 0; f < kFaces; f++)
                {
                    var img = ImageResult.FromMemory(images[f], ColorComponents.RedGreenBlueAlpha);
                    cube.CopyFace(f, img.Data, img.Width, 0, 0);
                }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            error = "an image does not decode: " + e.Message;
            return null;
        }
        cube.Version++;
        return cube;
    }

    void CopyFace(int face, byte[] rgba, int width, int x0, int y0)
    {
        int row = Size * 4;
        for (int y = 0; y < Size; y++)
            rgba.AsSpan(((y0 + y) * width + x0) * 4, row).CopyTo(mPixels.AsSpan(((face * Size) + y) * row, row));
    }

    /// <summary>Releases the window's cube texture; drawing with it afterwards samples black.</summary>
    public void Destroy() => MarkDestroyed();
}
