using Vantor.Engine.Bundles;

namespace Vantor.Tests.resources;

/// <summary>Builds small font bundles, including hand-made legacy ones the builder never writes.</summary>
static class FontBundleFixtures
{
    public static byte[] Ttf(byte tag) => [0x00, 0x01, 0x00, 0x00, tag, 7, 7, 7, 7];
    public static byte[] Otf(byte tag) => [0x4F, 0x54, 0x54, 0x4F, tag, 1, 2];

    public static byte[] FontObject(string name, byte[]? bytes, string version, int generation = BundleFormat.kFileGeneration)
    {
        var f = new FontData { Name = name, FontBytes = bytes, FontSize = 12 };
        f.Glyphs.Add(new FontGlyph(65, 0, 0, 0.1f, 0.1f, 0, 0, 8, 10, 9, false));
        f.Kerning.Add((65, 86, -1));
        return f.Encode(new ObjectContext(generation, version));
    }

    /// <summary>A serialized file holding the given objects in table order.</summary>
    public static byte[] File(int generation, string version, params ObjectData[] objects) =>
        SerializedFile.Write(objects, [new ExternalFile("vfs/other.vsf")], generation, version);

    public static ObjectData Font(long pathId, byte[]? bytes, string version = BundleFormat.kEngineVersion, int generation = BundleFormat.kFileGeneration) =>
        new(pathId, ClassIds.kFont, FontObject("f" + pathId, bytes, version, generation));

    public static ObjectData Text(long pathId) => new(pathId, ClassIds.kText, new TextAsset { Name = "t", Bytes = [1, 2, 3] }.Encode());

    /// <summary>The build-settings object of generation-6 files, which carries their engine version.</summary>
    public static ObjectData BuildSettings(long pathId, string version)
    {
        var w = new BundleWriter(bigEndian: false);
        w.WriteAlignedString("");
        w.WriteAlignedString(version);
        return new ObjectData(pathId, ClassIds.kBuildSettings, w.ToArray());
    }

    public static byte[] Archive(ArchiveOptions? options, params byte[][] files) =>
        BundleArchive.Write([.. files.Select((f, i) => new ArchiveEntry($"vfs/file{i}.vsf", BundleFormat.kEntrySerialized, f))], options);

    /// <summary>
    /// A legacy archive: signature, header version, two version strings, data offset, level sizes,
    /// file size; then a directory of (name, offset, size) in place, or inside one LZMA-alone stream.
    /// </summary>
    public static byte[] Legacy(string signature, int headerVersion, params (string name, byte[] data)[] entries)
    {
        var dir = new BundleWriter(bigEndian: true);
        dir.WriteInt32(entries.Length);
        int dirSize = 4 + entries.Sum(e => System.Text.Encoding.UTF8.GetByteCount(e.name) + 1 + 8);
        int at = dirSize;
        foreach (var (name, data) in entries)
        {
            dir.WriteCString(name);
            dir.WriteInt32(at);
            dir.WriteInt32(data.Length);
            at += data.Length;
        }
        foreach (var (_, data) in entries)
            dir.WriteBytes(data);
        byte[] payload = dir.ToArray();
        bool web = signature != BundleFormat.kLegacyRawSignature;
        if (web)
            payload = BlockCodec.EncodeLzmaAlone(payload);

        var h = new BundleWriter(bigEndian: true);
        if (signature == "FA")
            h.WriteBytes([0xFA, 0xFA, 0xFA, 0xFA, 0xFA, 0xFA, 0xFA, 0xFA, 0]);
        else
            h.WriteCString(signature);
        h.WriteInt32(headerVersion);
        h.WriteCString("1.0");
        h.WriteCString("4.7.2v1");
        if (headerVersion > 5)
        {
            h.WriteInt32(payload.Length);
            return h.ToArray();
        }
        int headerSize = h.Position + 4 + 4 + 8 + 4;
        h.WriteInt32(headerSize);
        h.WriteInt32(1);
        h.WriteUInt32((uint)payload.Length);
        h.WriteUInt32((uint)payload.Length);
        h.WriteUInt32((uint)(headerSize + payload.Length));
        h.WriteBytes(payload);
        return h.ToArray();
    }

    /// <summary>The ".lz4" wrapping: four little-endian integers (version, decoded size, encoded size, flag), then one LZ4 block.</summary>
    public static byte[] WrapLz4(byte[] archive)
    {
        byte[] block = BlockCodec.Encode(archive, CompressionKind.Lz4);
        var w = new BundleWriter(bigEndian: false);
        w.WriteInt32(1);
        w.WriteInt32(archive.Length);
        w.WriteInt32(block.Length);
        w.WriteInt32(0);
        w.WriteBytes(block);
        return w.ToArray();
    }
}
