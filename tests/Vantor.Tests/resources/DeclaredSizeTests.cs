/*
 * Builds files of a few hundred bytes whose headers claim up to 1 TiB of data, and feeds them to
 * the bundle, font, manifest, pack and LZMA readers. Archive, OneBlockDirectory and
 * LzmaAloneClaiming write the false headers, Lying picks one by name, and Allocated measures what
 * a bundle, font or manifest read takes on the managed heap. A reader passes if it refuses the
 * file in its own way, by a null, an empty list or an error code, with a message. The log sinks
 * are static and are reset afterwards.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Quarrow;
using Vantor.Engine.Bundles;
using Vantor.Native;

namespace Vantor.Tests.resources;

/// <summary>
/// Sizes, counts and decoded lengths read from a file are held against the bytes present before memory is
/// taken: a small damaged file is a clear error and never asks for more than a few MiB.
/// </summary>
[Collection("Static")]
public sealed class DeclaredSizeTests : IDisposable
{
    const long kFewMiB = 4 << 20;
    /// <summary>
    /// 2,147,418,112, just below the largest int, so the value stays positive when cast to int.
    /// </summary>
    const uint kHuge = 0x7FFF0000;

    readonly List<(ELogType type, string msg)> mLog = [];
    readonly LogSystemOutput? mOldSink = ULogger.mOutput;
    readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantor-sizes-" + Guid.NewGuid().ToString("N"));

    public DeclaredSizeTests()
    {
        Directory.CreateDirectory(mRoot);
        ULogger.mOutput = (type, msg) => { lock (mLog) mLog.Add((type, msg)); };
    }

    public void Dispose()
    {
        ULogger.mOutput = mOldSink;
        UBundleManager.ResetForTests();
        Directory.Delete(mRoot, true);
    }

    static byte[] Garbage(int n)
    {
        var b = new byte[n];
        // The length is the seed, so the same length gives the same bytes on each run.
        new Random(n).NextBytes(b);
        return b;
    }

    /// <summary>A current archive with the given directory (packed as <paramref name="dirKind"/>) and block bytes after it.</summary>
    static byte[] Archive(CompressionKind dirKind, uint dirDecoded, byte[] dirPacked, byte[] blocks)
    {
        var w = new BundleWriter(bigEndian: true);
        w.WriteCString(BundleFormat.kSignature);
        w.WriteInt32(BundleFormat.kFormat);
        w.WriteCString(BundleFormat.kPlayerVersion);
        w.WriteCString(BundleFormat.kEngineVersion);
        // Filled in at the end. The field starts 20 bytes before the directory: 8 for itself and 4
        // each for the packed length, the decoded length and the kind.
        w.WriteInt64(0);
        w.WriteUInt32((uint)dirPacked.Length);
        w.WriteUInt32(dirDecoded);
        w.WriteUInt32((uint)dirKind);
        w.WriteBytes(dirPacked);
        w.WriteBytes(blocks);
        byte[] file = w.ToArray();
        // the total size field names the whole file, as the writer does
        BinaryPrimitives.WriteInt64BigEndian(file.AsSpan(file.Length - blocks.Length - dirPacked.Length - 20), file.Length);
        return file;
    }

    /// <summary>A stored directory of one block (<paramref name="decoded"/>, <paramref name="packed"/>, kind) and one entry over it.</summary>
    static byte[] OneBlockDirectory(uint decoded, uint packed, CompressionKind kind)
    {
        var d = new BundleWriter(bigEndian: true);
        d.WriteBytes(new byte[16]);
        d.WriteInt32(1);
        d.WriteUInt32(decoded);
        d.WriteUInt32(packed);
        d.WriteUInt16((ushort)kind);
        d.WriteInt32(1);
        d.WriteInt64(0);
        // The entry claims the same length as the block, so the two agree and only a comparison
        // with the bytes present can expose the lie.
        d.WriteInt64(decoded);
        d.WriteUInt32(BundleFormat.kEntrySerialized);
        d.WriteCString("vfs/a.vsf");
        return d.ToArray();
    }

    static byte[] LzmaAloneClaiming(long size, int bodyBytes)
    {
        // An LZMA-alone header takes 13 bytes: one property byte, four for the dictionary size,
        // here 0x00100000 or 1 MiB, and eight for the decoded size.
        byte[] s = new byte[13 + bodyBytes];
        s[0] = 0x5D;
        s[3] = 0x10;
        BinaryPrimitives.WriteInt64LittleEndian(s.AsSpan(5), size);
        Garbage(bodyBytes).CopyTo(s, 13);
        return s;
    }

    /// <summary>
    /// The texts are the keys of the switch in Lying; a name without an arm there throws.
    /// </summary>
    public static TheoryData<string> LyingArchives() =>
    [
        "lz4 directory claims 2 GiB",
        "lzma directory claims 2 GiB",
        "lz4 block claims 2 GiB",
        "lzma block claims 2 GiB",
        "lzma block claims 3 MB of garbage",
        "block longer than the file",
    ];

    static byte[] Lying(string which)
    {
        // Raw LZMA blocks start with five property bytes and carry no size of their own. With 595
        // bytes of garbage they fill the 600 that the directory states.
        byte[] props = [0x5D, 0, 0, 0x10, 0];
        // The directory cases need no blocks, as reading ends before them. The claim of 3,000,000
        // bytes is below the 4 MiB limit, so that case rests on the refusal and not on the memory
        // check.
        return which switch
        {
            "lz4 directory claims 2 GiB" => Archive(CompressionKind.Lz4, kHuge, Garbage(600), []),
            "lzma directory claims 2 GiB" => Archive(CompressionKind.Lzma, 0, LzmaAloneClaiming(kHuge, 600), []),
            "lz4 block claims 2 GiB" => Archive(CompressionKind.Stored, 0, OneBlockDirectory(kHuge, 600, CompressionKind.Lz4), Garbage(600)),
            "lzma block claims 2 GiB" => Archive(CompressionKind.Stored, 0, OneBlockDirectory(kHuge, 600, CompressionKind.Lzma), [.. props, .. Garbage(595)]),
            "lzma block claims 3 MB of garbage" => Archive(CompressionKind.Stored, 0, OneBlockDirectory(3_000_000, 600, CompressionKind.Lzma), [.. props, .. Garbage(595)]),
            "block longer than the file" => Archive(CompressionKind.Stored, 0, OneBlockDirectory(kHuge, kHuge, CompressionKind.Stored), Garbage(600)),
            _ => throw new ArgumentException(which),
        };
    }

    static long Allocated(Action a)
    {
        // Counts managed memory taken by this thread, including what was already freed again, so a
        // large temporary buffer shows up too. Work on other threads is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(LyingArchives))]
    public void A_small_archive_that_lies_about_its_sizes_is_refused_without_taking_the_memory_it_claims(string which)
    {
        byte[] file = Lying(which);
        // Guards the fixture: the memory limit means little unless the file itself is small.
        Assert.True(file.Length <= 1024);

        AssetBundle? bundle = null;
        string? error = null;
        long engine = Allocated(() => bundle = AssetBundle.LoadFromMemory(file, out error));
        Assert.Null(bundle);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.InRange(engine, 0, kFewMiB);

        // The second reader gets the same bytes and is measured separately. It reports through the
        // log and an empty list, where the first returns null and an error text.
        BundleFile? fonts = null;
        long quarrow = Allocated(() => fonts = new BundleFile("font/a_ttf.u", p => file, mRoot));
        Assert.Empty(fonts!.MemoryAssetsFileList);
        Assert.InRange(quarrow, 0, kFewMiB);
        Assert.Contains(mLog, l => l.type == ELogType.eLT_Error && l.msg.Contains("font/a_ttf.u"));
    }

    [Fact]
    public void An_lz4_wrapped_font_bundle_that_claims_2_GiB_is_refused()
    {
        Directory.CreateDirectory(Path.Combine(mRoot, "font"));
        var w = new BundleWriter(bigEndian: false);
        w.WriteInt32(1);
        // The header claims kHuge decoded bytes from the 600 packed ones stated next.
        w.WriteInt32((int)kHuge);
        w.WriteInt32(600);
        w.WriteInt32(0);
        w.WriteBytes(Garbage(600));
        File.WriteAllBytes(Path.Combine(mRoot, "font", "a_ttf.lz4"), w.ToArray());

        BundleFile? fonts = null;
        // The gateway gives null, so the bytes can only come from the file on disk.
        long bytes = Allocated(() => fonts = new BundleFile("font/a_ttf.lz4", _ => null, mRoot));
        Assert.Empty(fonts!.MemoryAssetsFileList);
        Assert.InRange(bytes, 0, kFewMiB);
        Assert.Contains(mLog, l => l.type == ELogType.eLT_Error && l.msg.Contains("cannot decode to"));
    }

    [Fact]
    public void A_bundle_manifest_that_lies_about_its_sizes_gives_no_manifest_and_a_logged_error()
    {
        byte[] file = Lying("lz4 block claims 2 GiB");
        // Only the manifest's name is answered, so the logged error must come from reading this
        // archive.
        UBundleManager.ReadBinaryFile = p => p == USystemConfig.kAssetFileName ? file : null;
        long bytes = Allocated(UBundleManager.LoadAssetManifest);
        Assert.InRange(bytes, 0, kFewMiB);
        Assert.Null(UBundleManager.GetBundleMeta("material/ui/uigray.mat"));
        Assert.Contains(mLog, l => l.type == ELogType.eLT_Error && l.msg.Contains(USystemConfig.kAssetFileName));
    }

    [Fact]
    public void A_pack_whose_index_claims_a_compressed_entry_of_2_GiB_is_refused_when_opened()
    {
        using var folder = new Vantor.Tests.Native.PackTestFolder();
        // 4000 equal characters compress well, so the pack stores the entry with LZMA, which is
        // asserted before its size is changed.
        string path = folder.Write("base.qpk", new() { ["scripts/main.lua"] = System.Text.Encoding.UTF8.GetBytes(new string('x', 4000)) });
        byte[] pack = File.ReadAllBytes(path);
        int indexSize = BinaryPrimitives.ReadInt32LittleEndian(pack.AsSpan(12));
        int indexOffset = (int)BinaryPrimitives.ReadInt64LittleEndian(pack.AsSpan(16));
        // A view into the pack and not a copy, so changes to the index land in the bytes written
        // back.
        var index = pack.AsSpan(indexOffset, indexSize);
        // An entry starts with a two-byte key length and the key, followed by the method byte.
        // With a key of 16 bytes the method is at 18 and the decoded size at 32.
        int keyLength = BinaryPrimitives.ReadUInt16LittleEndian(index);
        Assert.Equal((byte)EPackMethod.ePM_Lzma, index[2 + keyLength]);
        // the decoded size of the one entry; the index digest is made to fit, as a hostile pack would
        BinaryPrimitives.WriteInt32LittleEndian(index[(2 + keyLength + 14)..], (int)kHuge);
        // The digest has to be computed after the size is changed; otherwise the pack could be
        // refused for the digest and the size check would go untested.
        SHA256.HashData(index).CopyTo(pack.AsSpan(24));
        File.WriteAllBytes(path, pack);

        Assert.False(QNetDll.QPackInit(folder.PackDir, verify: false));
        Assert.Contains(folder.mLog, l => l.Contains("inconsistent sizes"));
        Assert.True(QNetDll.QPackReadFile("scripts/main.lua", default, 0) < 0);
    }

    [Fact]
    public void A_compressed_file_that_claims_more_than_its_data_can_give_is_corrupt_before_decoding()
    {
        string src = Path.Combine(mRoot, "a.bin"), vrz = Path.Combine(mRoot, "a.vrz"), dst = Path.Combine(mRoot, "a.out");
        File.WriteAllBytes(src, Garbage(700));
        Assert.Equal(LzmaDll.kOk, LzmaDll.LzmaCompressVrz(src, vrz));
        byte[] file = File.ReadAllBytes(vrz);
        // Claims 1 TiB for a file made from 700 bytes of data.
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(8), 1L << 40);
        File.WriteAllBytes(vrz, file);
        var log = new List<string>();
        NativeLog.Sink = (_, m) => log.Add(m);
        try
        {
            Assert.Equal(LzmaDll.kCorrupt, LzmaDll.LzmaDecompressVrz(vrz, 0, 0, dst));
        }
        finally
        {
            NativeLog.Sink = null;
        }
        // The refusal comes before any output, so no partial file is left.
        Assert.False(File.Exists(dst));
        Assert.Contains(log, m => m.Contains("do not fit"));
    }
}
