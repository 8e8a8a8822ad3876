/*
 * Checks that a bundle archive written from a list of entries reads back with the same paths,
 * bytes and engine version. One set of sample entries goes through BundleArchive.Write and Read
 * for each pairing of compression kind and directory position. The block codec's empty case and
 * the total size in the header are tested separately.
 */
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

public class ArchiveTests
{
    static List<ArchiveEntry> SampleEntries()
    {
        // The fixed seed makes each run use the same data. 1000 random bytes followed by 2000
        // zeros give both blocks that hardly compress and blocks that compress well, and at 700
        // bytes a block the entry spans several of them.
        var rnd = new Random(7);
        byte[] big = new byte[3000];
        rnd.NextBytes(big.AsSpan(0, 1000));
        return
        [
            new ArchiveEntry("vfs/a.vsf", BundleFormat.kEntrySerialized, big),
            new ArchiveEntry("vfs/empty.res", 0, []),
            new ArchiveEntry("vfs/tail.res", 0, "hello bundle"u8.ToArray()),
        ];
    }

    public static TheoryData<CompressionKind, bool> Layouts()
    {
        var d = new TheoryData<CompressionKind, bool>();
        foreach (var k in new[] { CompressionKind.Stored, CompressionKind.Lzma, CompressionKind.Lz4, CompressionKind.Lz4HC, (CompressionKind)9 })
        {
            d.Add(k, false);
            d.Add(k, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Entries_survive_every_block_kind_and_directory_place(CompressionKind kind, bool atEnd)
    {
        var entries = SampleEntries();
        byte[] file = BundleArchive.Write(entries, new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, DirectoryAtEnd = atEnd, BlockSize = 700 });
        var read = BundleArchive.Read(file);
        Assert.Equal(BundleFormat.kEngineVersion, read.EngineVersion);
        Assert.Equal(entries.Select(e => e.Path), read.Entries.Select(e => e.Path));
        for (int i = 0; i < entries.Count; i++)
            Assert.Equal(entries[i].Data, read.Entries[i].Data);
        Assert.Equal("tail.res", read.Entries[2].Name);
    }

    [Fact]
    public void Empty_lz4_block_is_written_as_no_bytes_and_read_back()
    {
        Assert.Empty(BlockCodec.Encode([], CompressionKind.Lz4));
        Assert.Empty(BlockCodec.Decode([], 0, CompressionKind.Lz4));
        // A lone zero token announces no literals and lacks its match offset, so it cannot yield
        // the five bytes asked for.
        Assert.Throws<BundleFormatException>(() => BlockCodec.Decode([0], 5, CompressionKind.Lz4));
    }

    [Fact]
    public void Header_total_size_lets_a_bundle_be_cut_out_of_a_longer_file()
    {
        byte[] file = BundleArchive.Write(SampleEntries());
        Assert.Equal(file.Length, BundleArchive.ReadTotalSize(file));
    }
}
