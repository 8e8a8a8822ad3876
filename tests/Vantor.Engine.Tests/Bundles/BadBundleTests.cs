/*
 * Checks that damaged or missing bundles are turned down with a null result and a reason, and that
 * broken data inside them does not escape as an exception. SmallBundle makes a valid bundle in
 * memory, which the tests then cut short, alter or place in a file. The last two tests work one
 * level lower, on AssetObject.Decode, where a BundleFormatException is the expected refusal.
 */
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>Missing, truncated and corrupt bundles give a failed open, never an exception.</summary>
public class BadBundleTests
{
    static byte[] SmallBundle(CompressionKind kind = CompressionKind.Lz4, bool atEnd = false)
    {
        var c = new BundleContent();
        c.Add("data/a.txt", new TextAsset { Bytes = "some text to carry"u8.ToArray() });
        c.Add("data/b.txt", new TextAsset { Bytes = new byte[300] });
        // With 128-byte blocks the 300-byte asset alone spans several blocks, so cuts and changes
        // also fall on block boundaries.
        return c.Build(new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, DirectoryAtEnd = atEnd, BlockSize = 128 });
    }

    [Fact]
    public void Missing_file_and_offset_past_the_end_fail_with_a_reason()
    {
        using var f = new TempFolder();
        Assert.Null(AssetBundle.LoadFromFile(f["none.u"], 0, out string? e1));
        Assert.Contains("not found", e1);
        string path = f.Write("a.u", SmallBundle());
        Assert.Null(AssetBundle.LoadFromFile(path, 100000, out string? e2));
        Assert.Contains("beyond", e2);
        var req = AssetBundle.LoadFromFileAsync(f["none.u"]);
        Assert.Null(req.Bundle);
        Assert.True(req.IsDone);
        Assert.NotNull(req.Error);
    }

    [Theory]
    [InlineData(CompressionKind.Lz4, false)]
    [InlineData(CompressionKind.Lzma, true)]
    [InlineData(CompressionKind.Stored, false)]
    public void Every_truncation_fails_to_open(CompressionKind kind, bool atEnd)
    {
        byte[] full = SmallBundle(kind, atEnd);
        // The whole bundle must open first; otherwise the failures below would prove nothing about
        // the cuts.
        Assert.NotNull(AssetBundle.LoadFromMemory(full));
        for (int cut = 0; cut < full.Length; cut++)
            Assert.Null(AssetBundle.LoadFromMemory(full[..cut]));
    }

    [Fact]
    public void Truncated_file_reports_the_announced_size()
    {
        using var f = new TempFolder();
        byte[] full = SmallBundle();
        string path = f.Write("cut.u", full[..(full.Length - 10)]);
        Assert.Null(AssetBundle.LoadFromFile(path, 0, out string? error));
        // The header still announces the full size, so a file 10 bytes short is recognised by
        // comparing the two.
        Assert.Contains("truncated", error);
    }

    [Fact]
    public void Corrupt_bytes_anywhere_never_throw()
    {
        // Stored blocks put each changed byte straight into the content, where no decompressor can
        // reject it first.
        byte[] full = SmallBundle(CompressionKind.Stored);
        var rnd = new Random(3);
        for (int i = 0; i < full.Length; i++)
        {
            byte[] bad = (byte[])full.Clone();
            // The mask runs from 1 to 255 and is never 0, so the byte is sure to change.
            bad[i] ^= (byte)(1 + rnd.Next(255));
            var b = AssetBundle.LoadFromMemory(bad);
            if (b == null)
                continue;
            // What opens may still hold broken objects: loading them answers null, not an exception.
            b.LoadAllAssets<AssetObject>();
            foreach (string n in b.GetAllAssetNames())
                b.LoadAsset<AssetObject>(n);
            b.Unload(true);
        }
    }

    [Fact]
    public void Huge_sizes_in_the_data_are_refused_before_allocating()
    {
        var w = new BundleWriter(bigEndian: false);
        w.WriteAlignedString("t");
        // This is the byte count that follows the name, with no bytes behind it. The decoder has
        // to check it against what remains before it allocates.
        w.WriteInt32(int.MaxValue);
        var r = new BundleReader(w.ToArray(), bigEndian: false);
        Assert.Throws<BundleFormatException>(() => AssetObject.Decode(ClassIds.kText, r));
    }

    [Fact]
    public void A_dependency_cycle_in_the_manifest_is_cut_where_it_closes()
    {
        var m = new BundleManifest();
        m.Add("a.u", ["b.u"]);
        m.Add("b.u", ["c.u"]);
        m.Add("c.u", ["a.u", "b.u"]);
        var read = (BundleManifest)AssetObject.Decode(ClassIds.kManifest, new BundleReader(m.Encode(), bigEndian: false))!;
        // From a.u the walk reaches b.u and then c.u, whose links lead back to a.u, the start, and
        // b.u, already listed. Neither is added again, so the walk ends.
        Assert.Equal(["b.u", "c.u"], read.GetAllDependencies("a.u"));
        Assert.Equal(["a.u", "b.u"], read.GetAllDependencies("c.u"));
    }
}
