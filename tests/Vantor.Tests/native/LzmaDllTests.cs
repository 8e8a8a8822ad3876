/*
 * Checks compressing a pack to a .vrz file and getting it back, from a whole file or from a byte
 * range inside a larger one. Each test works in its own PackTestFolder, which also captures the
 * log and is deleted at the end. LzmaDecVrzOrCopyQpk accepts both compressed and plain packs,
 * while LzmaDecompressVrz accepts just compressed ones. Failures are reported as codes, and a
 * failed decode must leave no output file behind.
 */
using System.Buffers.Binary;
using Vantor.Native;

namespace Vantor.Tests.Native;

[Collection("Static")]
public class LzmaDllTests
{
    [Fact]
    public void Compressed_pack_decodes_and_a_plain_pack_is_copied_from_a_byte_range()
    {
        using var t = new PackTestFolder();
        var pack = t.Write("base.qpk", PackTestFolder.SampleEntries());
        var vrz = pack + ".vrz";
        Assert.Equal(0, LzmaDll.LzmaCompressVrz(pack, vrz));
        Assert.True(new FileInfo(vrz).Length < new FileInfo(pack).Length);

        var decoded = t.mRoot + "decoded.qpk";
        // Offset 0 with length 0 stands for the whole file.
        Assert.Equal(0, LzmaDll.LzmaDecVrzOrCopyQpk(vrz, 0, 0, decoded));
        Assert.Equal(File.ReadAllBytes(pack), File.ReadAllBytes(decoded));
        Assert.Equal((int)new FileInfo(pack).Length, LzmaDll.GetLzmaDecompressVrzTotalSize());
        // After a finished decode the progress counter has reached the total, which is the size of
        // the decoded pack.
        Assert.Equal(LzmaDll.GetLzmaDecompressVrzTotalSize(), LzmaDll.GetLzmaDecompressVrzCurrentSize());

        // shipped files sit inside the application package at an offset
        var package = t.mRoot + "app.pkg";
        var vrzBytes = File.ReadAllBytes(vrz);
        var packBytes = File.ReadAllBytes(pack);
        // The compressed pack starts at byte 100 and the plain one at 100 + its length + 7, hence
        // 107 + vrzBytes.Length below. The filler after each would spoil the result if the length
        // were ignored.
        File.WriteAllBytes(package, [.. new byte[100], .. vrzBytes, .. new byte[7], .. packBytes, .. new byte[3]]);
        Assert.Equal(0, LzmaDll.LzmaDecVrzOrCopyQpk(package, 100, vrzBytes.Length, t.mRoot + "a.qpk"));
        Assert.Equal(packBytes, File.ReadAllBytes(t.mRoot + "a.qpk"));
        Assert.Equal(0, LzmaDll.LzmaDecVrzOrCopyQpk(package, 107 + vrzBytes.Length, packBytes.Length, t.mRoot + "b.qpk"));
        Assert.Equal(packBytes, File.ReadAllBytes(t.mRoot + "b.qpk"));

        Assert.Equal(0, LzmaDll.LzmaDecompressVrz(vrz, 0, 0, t.mRoot + "c.qpk"));
        // Without the copy fallback a plain pack is refused as an unknown format.
        Assert.Equal(LzmaDll.kUnknownFormat, LzmaDll.LzmaDecompressVrz(pack, 0, 0, t.mRoot + "d.qpk"));
    }

    /// <summary>
    /// An expected value of 0 does not mean success here; it marks the cases where one of three
    /// error codes will do.
    /// </summary>
    public static TheoryData<string, int> BadSources => new()
    {
        // the decoder may notice a size that disagrees with the data itself, or we do afterwards: any of the three
        { "size larger", 0 },
        { "size smaller", 0 },
        { "data flipped", 0 },
        { "truncated", LzmaDll.kCorrupt },
        { "not ours", LzmaDll.kUnknownFormat },
        { "range beyond", LzmaDll.kBadRange },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_compressed_file_fails_and_leaves_no_output(string damage, int expected)
    {
        using var t = new PackTestFolder();
        var pack = t.Write("base.qpk", PackTestFolder.SampleEntries());
        var vrz = pack + ".vrz";
        Assert.Equal(0, LzmaDll.LzmaCompressVrz(pack, vrz));
        var bytes = File.ReadAllBytes(vrz);
        long size = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(8));
        int offset = 0, length = 0;
        switch (damage)
        {
            case "size larger": BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(8), size + 1000); break;
            case "size smaller": BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(8), size - 1); break;
            // Starts at byte 80, past the first 64 bytes, so the header fields stay intact and the
            // damage is in the data.
            case "data flipped": for (int i = 80; i < bytes.Length; i += 3) bytes[i] ^= 0x5A; break;
            // The field at byte 16 is set to what remains after the first 64 bytes, so it agrees
            // with the cut file. A 1000-byte file becomes 500 bytes with 436 in that field, and
            // the decoder has to notice the missing data itself.
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(16), bytes.Length - 64); break;
            case "not ours": bytes[0] = (byte)'Z'; break;
            // The range starts at 10 but keeps the full length, so it ends 10 bytes past the end
            // of the file.
            case "range beyond": offset = 10; length = bytes.Length; break;
        }
        File.WriteAllBytes(vrz, bytes);
        var tmp = t.PackPath("base.qpk.tmp");

        int r = LzmaDll.LzmaDecVrzOrCopyQpk(vrz, offset, length, tmp);
        if (expected == 0)
            Assert.True(r is LzmaDll.kCorrupt or LzmaDll.kWrongSize or LzmaDll.kDigestMismatch, $"got {r}");
        else
            Assert.Equal(expected, r);
        // Checked for all cases, including those where the fault shows up after decoding has
        // begun.
        Assert.False(File.Exists(tmp));
        Assert.NotEmpty(t.mLog);
    }

    [Fact]
    public void Missing_source_is_an_error_code()
    {
        using var t = new PackTestFolder();
        Assert.Equal(LzmaDll.kNoSource, LzmaDll.LzmaDecVrzOrCopyQpk(t.mRoot + "none", 0, 0, t.mRoot + "out"));
        Assert.Equal(LzmaDll.kNoSource, LzmaDll.LzmaCompressVrz(t.mRoot + "none", t.mRoot + "out"));
    }
}
