using System.Buffers;

namespace Vantor.Engine.Bundles;

/// <summary>One entry of an archive: a serialized asset file or a raw stream beside it.</summary>
public sealed record ArchiveEntry(string Path, uint Flags, byte[] Data)
{
    /// <summary>Last path component, the name the entry is known by.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    public bool IsSerialized => (Flags & BundleFormat.kEntrySerialized) != 0;
}

/// <summary>How <see cref="BundleArchive.Write"/> lays out an archive.</summary>
public sealed record ArchiveOptions
{
    public CompressionKind BlockKind { get; init; } = CompressionKind.Lz4;
    public CompressionKind DirectoryKind { get; init; } = CompressionKind.Lz4;
    public bool DirectoryAtEnd { get; init; }
    public int BlockSize { get; init; } = BundleFormat.kDefaultBlockSize;
    public string PlayerVersion { get; init; } = BundleFormat.kPlayerVersion;
    public string EngineVersion { get; init; } = BundleFormat.kEngineVersion;
}

/// <summary>
/// The archive container: header, block directory, blocks (see docs/formats/bundle.md).
/// Reading unpacks every entry into memory.
/// </summary>
public sealed class BundleArchive
{
    public int Format { get; private init; }
    public string PlayerVersion { get; private init; } = "";
    public string EngineVersion { get; private init; } = "";
    public IReadOnlyList<ArchiveEntry> Entries { get; private init; } = [];

    public static byte[] Write(IReadOnlyList<ArchiveEntry> entries, ArchiveOptions? options = null)
    {
        options ??= new ArchiveOptions();
        if (options.BlockSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "block size must be positive");

        // All entries go into one data stream that is cut into blocks.
        long total = 0;
        foreach (var e in entries)
            total += e.Data.Length;
        if (total > BlockCodec.kMaxDecodedSize)
            throw new ArgumentException("entries too large for one archive");
        byte[] stream = new byte[total];
        var offsets = new long[entries.Count];
        long at = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            offsets[i] = at;
            entries[i].Data.CopyTo(stream, at);
            at += entries[i].Data.Length;
        }

        var blocks = new List<(int decoded, byte[] packed)>();
        for (int pos = 0; pos < stream.Length; pos += options.BlockSize)
        {
            int n = Math.Min(options.BlockSize, stream.Length - pos);
            blocks.Add((n, BlockCodec.Encode(stream.AsSpan(pos, n), options.BlockKind)));
        }

        var dir = new BundleWriter(bigEndian: true);
        dir.WriteBytes(new byte[16]);
        dir.WriteInt32(blocks.Count);
        foreach (var (decoded, packed) in blocks)
        {
            dir.WriteUInt32((uint)decoded);
            dir.WriteUInt32((uint)packed.Length);
            dir.WriteUInt16((ushort)options.BlockKind);
        }
        dir.WriteInt32(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            dir.WriteInt64(offsets[i]);
            dir.WriteInt64(entries[i].Data.Length);
            dir.WriteUInt32(entries[i].Flags);
            dir.WriteCString(entries[i].Path);
        }
        byte[] dirDecoded = dir.ToArray();
        byte[] dirPacked = options.DirectoryKind == CompressionKind.Lzma
            ? BlockCodec.EncodeLzmaAlone(dirDecoded)
            : BlockCodec.Encode(dirDecoded, options.DirectoryKind);

        var w = new BundleWriter(bigEndian: true);
        w.WriteCString(BundleFormat.kSignature);
        w.WriteInt32(BundleFormat.kFormat);
        w.WriteCString(options.PlayerVersion);
        w.WriteCString(options.EngineVersion);
        long blockBytes = blocks.Sum(b => (long)b.packed.Length);
        long totalSize = w.Position + 8 + 12 + dirPacked.Length + blockBytes;
        w.WriteInt64(totalSize);
        w.WriteUInt32((uint)dirPacked.Length);
        w.WriteUInt32((uint)dirDecoded.Length);
        w.WriteUInt32((uint)options.DirectoryKind | (options.DirectoryAtEnd ? BundleFormat.kFlagDirectoryAtEnd : 0));
        if (!options.DirectoryAtEnd)
            w.WriteBytes(dirPacked);
        foreach (var (_, packed) in blocks)
            w.WriteBytes(packed);
        if (options.DirectoryAtEnd)
            w.WriteBytes(dirPacked);
        return w.ToArray();
    }

    /// <summary>Total size announced by an archive header, checked to be at least the header itself.</summary>
    public static long ReadTotalSize(byte[] head)
    {
        var r = new BundleReader(head, bigEndian: true);
        if (r.ReadCString() != BundleFormat.kSignature)
            throw new BundleFormatException("not a bundle");
        r.ReadInt32();
        r.ReadCString();
        r.ReadCString();
        long size = r.ReadInt64();
        if (size < r.Position + 12 || size > BlockCodec.kMaxDecodedSize)
            throw new BundleFormatException($"total size {size} out of range");
        return size;
    }

    /// <summary>Reads an archive held in <paramref name="data"/> from byte <paramref name="offset"/>.</summary>
    /// <exception cref="BundleFormatException">the data is not a whole archive of ours.</exception>
    public static BundleArchive Read(byte[] data, int offset = 0)
    {
        var layout = ReadLayout(data, offset, data.Length - offset, rentStream: false);
        var stream = layout.Stream;
        var entries = new List<ArchiveEntry>(layout.Entries.Count);
        foreach (var (path, ef, off, size) in layout.Entries)
        {
            // The usual single entry spanning the whole stream takes the stream itself instead of a copy.
            byte[] bytes = layout.Entries.Count == 1 && off == 0 && size == stream.Length ? stream : stream.AsSpan(off, size).ToArray();
            entries.Add(new ArchiveEntry(path, ef, bytes));
        }
        return new BundleArchive { Format = layout.Format, PlayerVersion = layout.PlayerVersion, EngineVersion = layout.EngineVersion, Entries = entries };
    }

    /// <summary>
    /// Header, directory and the decoded data stream of an archive in <paramref name="length"/> bytes of
    /// <paramref name="data"/> from <paramref name="offset"/>. With <paramref name="rentStream"/> the stream is
    /// rented from the shared pool (it may be longer than the data), and the caller gives it back.
    /// </summary>
    internal static ArchiveLayout ReadLayout(byte[] data, int offset, int length, bool rentStream)
    {
        var r = new BundleReader(data, offset, length, bigEndian: true);
        string sig = r.ReadCString();
        if (sig != BundleFormat.kSignature)
            throw new BundleFormatException($"unknown signature \"{sig}\"");
        int format = r.ReadInt32();
        string player = r.ReadCString();
        string engine = r.ReadCString();
        r.ReadInt64();
        int dirPackedSize = checked((int)r.ReadUInt32());
        int dirSize = checked((int)r.ReadUInt32());
        uint flags = r.ReadUInt32();

        byte[] dirPacked;
        if ((flags & BundleFormat.kFlagDirectoryAtEnd) != 0)
        {
            int resume = r.Position;
            if (dirPackedSize > r.Length - resume)
                throw new BundleFormatException("directory larger than the file");
            r.Position = r.Length - dirPackedSize;
            dirPacked = r.ReadBytes(dirPackedSize);
            r.Position = resume;
        }
        else
            dirPacked = r.ReadBytes(dirPackedSize);

        var kind = (CompressionKind)(flags & BundleFormat.kFlagKindMask);
        if (kind is CompressionKind.Lz4 or CompressionKind.Lz4HC)
            BlockCodec.CheckDecodedSize(dirSize, dirPackedSize, kind, "block directory");
        byte[] dirBytes = kind == CompressionKind.Lzma
            ? BlockCodec.DecodeLzmaAlone(dirPacked)
            : BlockCodec.Decode(dirPacked, kind is CompressionKind.Lz4 or CompressionKind.Lz4HC ? dirSize : dirPacked.Length, kind);

        var d = new BundleReader(dirBytes, bigEndian: true);
        d.ReadSpan(16);
        int blockCount = d.ReadCount(10);
        var blocks = new (int decoded, int packed, CompressionKind kind)[blockCount];
        long decodedTotal = 0, packedTotal = 0;
        bool anyLzma = false;
        for (int i = 0; i < blockCount; i++)
        {
            uint dec = d.ReadUInt32(), pack = d.ReadUInt32();
            var bk = (CompressionKind)(d.ReadUInt16() & BundleFormat.kFlagKindMask);
            // A stored block's decoded size is its stored size whatever the field says.
            if (bk is not (CompressionKind.Lz4 or CompressionKind.Lz4HC or CompressionKind.Lzma))
                dec = pack;
            // every size is held against the bytes really there before the data stream is allocated
            packedTotal += pack;
            if (packedTotal > r.Remaining)
                throw new BundleFormatException($"block {i} of {pack} bytes lies beyond the end of the file");
            BlockCodec.CheckDecodedSize(dec, pack, bk, "block " + i);
            blocks[i] = ((int)dec, (int)pack, bk);
            decodedTotal += dec;
            anyLzma |= bk == CompressionKind.Lzma;
        }
        if (decodedTotal > BlockCodec.kMaxDecodedSize)
            throw new BundleFormatException("data stream too large");

        byte[]? stream = null;
        try
        {
            if (!anyLzma)
            {
                // one buffer sized from the directory; every block decodes straight into its place
                stream = NewStream((int)decodedTotal, rentStream);
                int at = 0;
                foreach (var (dec, pack, bk) in blocks)
                {
                    BlockCodec.DecodeInto(r.ReadSpan(pack), stream.AsSpan(at, dec), bk);
                    at += dec;
                }
            }
            else
            {
                // LZMA's ratio bound is loose: decode block by block, so memory follows what the data really gives
                var parts = new byte[blockCount][];
                for (int i = 0; i < blockCount; i++)
                    parts[i] = BlockCodec.Decode(r.ReadSpan(blocks[i].packed), blocks[i].decoded, blocks[i].kind);
                stream = NewStream((int)decodedTotal, rentStream);
                int at = 0;
                foreach (var part in parts)
                {
                    part.CopyTo(stream, at);
                    at += part.Length;
                }
            }

            int entryCount = d.ReadCount(21);
            var entries = new List<(string, uint, int, int)>(entryCount);
            for (int i = 0; i < entryCount; i++)
            {
                long off = d.ReadInt64(), size = d.ReadInt64();
                uint ef = d.ReadUInt32();
                string path = d.ReadCString();
                if (off < 0 || size < 0 || off > decodedTotal - size)
                    throw new BundleFormatException($"entry {path} outside the data stream");
                entries.Add((path, ef, (int)off, (int)size));
            }
            return new ArchiveLayout(format, player, engine, stream, (int)decodedTotal, rentStream, entries);
        }
        catch
        {
            if (rentStream && stream is { Length: > 0 })
                ArrayPool<byte>.Shared.Return(stream);
            throw;
        }
    }

    static byte[] NewStream(int length, bool rent) => rent && length > 0 ? ArrayPool<byte>.Shared.Rent(length) : new byte[length];
}

/// <summary>
/// An archive as it was read: its header texts, the decoded data stream (of <see cref="StreamLength"/>
/// bytes, rented when <see cref="Rented"/>) and each entry's place in it.
/// </summary>
internal sealed record ArchiveLayout(
    int Format, string PlayerVersion, string EngineVersion, byte[] Stream, int StreamLength, bool Rented,
    IReadOnlyList<(string Path, uint Flags, int Offset, int Size)> Entries)
{
    /// <summary>Gives a rented stream back; nothing may read it afterwards.</summary>
    public void Release()
    {
        if (Rented && Stream.Length > 0)
            ArrayPool<byte>.Shared.Return(Stream);
    }
}
