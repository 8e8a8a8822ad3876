namespace Vantor.Engine.Bundles;

public enum TextureFormat
{
    /// <summary>The pixels are a PNG file, decoded by the renderer.</summary>
    Png = 0,
    /// <summary>Raw 8-bit RGBA rows, top row first.</summary>
    Rgba32 = 1,
}

/// <summary>A texture's pixels and sampling settings.</summary>
public sealed class TextureData : AssetObject
{
    public int Width { get; set; }
    public int Height { get; set; }
    public TextureFormat Format { get; set; }
    /// <summary>0 point, 1 bilinear.</summary>
    public int Filter { get; set; } = 1;
    /// <summary>0 repeat, 1 clamp.</summary>
    public int Wrap { get; set; }
    public byte[] Pixels { get; set; } = [];
    public override int ClassId => ClassIds.kTexture;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteInt32(Width);
        w.WriteInt32(Height);
        w.WriteInt32((int)Format);
        w.WriteInt32(Filter);
        w.WriteInt32(Wrap);
        w.WriteByteArray(Pixels);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Width = r.ReadInt32();
        Height = r.ReadInt32();
        Format = (TextureFormat)r.ReadInt32();
        Filter = r.ReadInt32();
        Wrap = r.ReadInt32();
        Pixels = r.ReadByteArray();
        if (Width < 0 || Height < 0 || (Format == TextureFormat.Rgba32 && (long)Width * Height * 4 != Pixels.Length))
            throw new BundleFormatException($"texture {Name}: size does not match its pixels");
    }

    /// <summary>Width and height from a PNG file's header, or null when the bytes are not a PNG.</summary>
    public static (int width, int height)? PngSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(sig) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
