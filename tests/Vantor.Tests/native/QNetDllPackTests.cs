/*
 * Checks the pack reader: opening a folder of .qpk files, looking entries up by key, and refusing
 * damaged packs. Tests write packs through PackTestFolder, sometimes alter their bytes on disk,
 * and then call QPackInit, which must succeed before entries can be found. Read and Query wrap the
 * two lookups, one returning an entry's bytes, the other its pack id and offset. The open packs
 * are static state in QNetDll, which PackTestFolder.Dispose closes after each test.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Vantor.Native;

namespace Vantor.Tests.Native;

[Collection("Static")]
public class QNetDllPackTests
{
    /// <summary>
    /// Calls twice: an empty buffer asks for the length, then a buffer of that size is filled. A
    /// negative code becomes null, so a missing entry differs from an empty one, which gives a
    /// zero-length array.
    /// </summary>
    static byte[]? Read(string key)
    {
        int n = QNetDll.QPackReadFile(key, default, 0);
        if (n < 0)
            return null;
        var buffer = new byte[n];
        int m = QNetDll.QPackReadFile(key, buffer, n);
        Assert.Equal(n, m);
        return buffer;
    }

    /// <summary>
    /// The 8 bytes are two ints, first the pack id and then the offset. Callers look at them only
    /// when the result is not an error code.
    /// </summary>
    static int Query(string key, out int id, out int offset)
    {
        Span<byte> buffer = stackalloc byte[8];
        int r = QNetDll.QPackQueryFileIDOffset(key, buffer, 8);
        var ints = MemoryMarshal.Cast<byte, int>(buffer);
        id = ints[0];
        offset = ints[1];
        return r;
    }

    [Fact]
    public void Built_pack_opens_and_every_entry_reads_back_its_bytes()
    {
        using var t = new PackTestFolder();
        var entries = PackTestFolder.SampleEntries();
        t.Write("base.qpk", entries);

        Assert.True(QNetDll.QPackInit(t.PackDir, true));
        // Names are stored in mixed case, such as "UI/Font.TTF", yet asked for in lower case with
        // a leading slash.
        foreach (var (name, bytes) in entries)
            Assert.Equal(bytes, Read("/" + name.ToLowerInvariant()));
        Assert.Empty(Read("/ui/empty.txt")!);
    }

    /// <summary>
    /// A leading slash, letter case, backslashes and the resource root in front make no difference
    /// to the lookup. The {root} mark is replaced in the test, since the temporary folder is not
    /// known until then.
    /// </summary>
    [Theory]
    [InlineData("/data/xml/levels.xml")]
    [InlineData("data/xml/levels.xml")]
    [InlineData("Data/XML/Levels.xml")]
    [InlineData("\\data\\xml\\levels.xml")]
    [InlineData("{root}data/xml/levels.xml")]
    [InlineData("{root}Data/xml/levels.xml")]
    public void One_entry_answers_every_key_form(string form)
    {
        using var t = new PackTestFolder();
        var entries = PackTestFolder.SampleEntries();
        t.Write("base.qpk", entries);
        Assert.True(QNetDll.QPackInit(t.PackDir, true));

        Assert.Equal(entries["Data/xml/levels.xml"], Read(form.Replace("{root}", t.mRoot)));
    }

    [Fact]
    public void Queries_give_the_pack_and_offset_of_stored_bytes_and_codes_for_compressed_and_empty()
    {
        using var t = new PackTestFolder();
        var entries = PackTestFolder.SampleEntries();
        var pack = t.Write("base.qpk", entries);
        Assert.True(QNetDll.QPackInit(t.PackDir, true));

        // the bundle was asked to be compressed but is stored: it is opened in place
        Assert.True(Query(t.mRoot + "ui/hero_prefab.u", out int id, out int offset) >= 0);
        var name = new StringBuilder();
        Assert.Equal(0, QNetDll.QPackQueryFileName(id, name, 1024));
        Assert.Equal(pack, name.ToString());
        var inPlace = new byte[entries["ui/hero_prefab.u"].Length];
        // Reads the pack file directly at the reported offset, which shows that the entry lies
        // there unchanged and in one piece.
        using (var f = File.OpenRead(pack))
        {
            f.Position = offset;
            f.ReadExactly(inPlace);
        }
        Assert.Equal(entries["ui/hero_prefab.u"], inPlace);

        var path = new StringBuilder();
        // This variant returns the offset itself and writes the pack's path, so no id has to be
        // resolved.
        Assert.Equal(offset, QNetDll.QPackReadFile2("ui/hero_prefab.u", path, 1024));
        Assert.Equal(pack, path.ToString());

        // Compressed bytes cannot be used in place, so a code is returned instead of an offset;
        // such an entry has to go through QPackReadFile.
        Assert.Equal(QNetDll.kPackCompressed, Query("/data/xml/levels.xml", out _, out _));
        Assert.Equal(QNetDll.kPackCompressed, QNetDll.QPackReadFile2("/data/xml/levels.xml", path, 1024));
        Assert.Equal(QNetDll.kPackEmpty, Query("/ui/empty.txt", out _, out _));
        Assert.Equal(QNetDll.kPackEmpty, QNetDll.QPackReadFile2("/ui/empty.txt", path, 1024));
        Assert.Equal(QNetDll.kPackNotFound, Query("/ui/missing.txt", out _, out _));
        // Four bytes cannot hold two ints, and below, ten bytes cannot hold the 3000-byte font;
        // both are refused, not cut short.
        Assert.Equal(QNetDll.kPackBadBuffer, QNetDll.QPackQueryFileIDOffset("/ui/hero_prefab.u", new byte[4], 4));
        Assert.Equal(QNetDll.kPackBadBuffer, QNetDll.QPackReadFile("/ui/font.ttf", new byte[10], 10));
    }

    [Fact]
    public void Pack_ids_are_handed_out_in_order_of_first_report_and_survive_a_reopen()
    {
        using var t = new PackTestFolder();
        var a = t.Write("a.qpk", new() { ["one.bin"] = [1, 2, 3] });
        var b = t.Write("b.qpk", new() { ["two.bin"] = [4, 5, 6] });
        Assert.True(QNetDll.QPackInit(t.PackDir, true));

        // b is reported first although it opened second
        Assert.Equal(0, Query("two.bin", out int idB, out _));
        Assert.Equal(0, Query("one.bin", out int idA, out _));
        // Ids outlive a close, so earlier tests may have used up numbers; just the difference
        // between the two is certain.
        Assert.Equal(idB + 1, idA);
        Assert.Equal(0, Query("two.bin", out int again, out _));
        Assert.Equal(idB, again);

        QNetDll.QPackDestroy();
        Assert.True(QNetDll.QPackInit(t.PackDir, true));
        // Asks for "one.bin" first this time; if numbering began anew, it would get the lower id
        // and the next check would fail.
        Assert.Equal(0, Query("one.bin", out int reopened, out _));
        Assert.Equal(idA, reopened);
        var name = new StringBuilder();
        Assert.Equal(0, QNetDll.QPackQueryFileName(idA, name, 1024));
        Assert.Equal(a, name.ToString());
        Assert.Equal(0, QNetDll.QPackQueryFileName(idB, name, 1024));
        Assert.Equal(b, name.ToString());
        Assert.NotEqual(0, QNetDll.QPackQueryFileName(-1, name, 1024));
        // Four characters are too few for the full path, so the call must report an error.
        Assert.NotEqual(0, QNetDll.QPackQueryFileName(idA, name, 4));
    }

    [Fact]
    public void Later_pack_replaces_an_earlier_entry_and_destroy_closes_everything()
    {
        using var t = new PackTestFolder();
        t.Write("base.qpk", new() { ["cfg.txt"] = [1] });
        t.Write("patch.qpk", new() { ["cfg.txt"] = [2] });
        // A damaged pack makes QPackInit fail, so the success below shows that the .tmp file was
        // not opened as a pack.
        File.WriteAllText(t.PackPath("half.qpk.tmp"), "not a pack");
        Assert.True(QNetDll.QPackInit(t.PackDir, true));
        // Both packs hold the key; patch.qpk comes after base.qpk, so its value 2 wins.
        Assert.Equal([2], Read("cfg.txt"));

        QNetDll.QPackDestroy();
        Assert.Null(Read("cfg.txt"));
        Assert.Equal(QNetDll.kPackNotFound, Query("cfg.txt", out _, out _));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/../outside.txt")]
    [InlineData("{root}../outside.txt")]
    [InlineData("{tmp}outside.txt")]
    public void Keys_are_only_keys_never_paths(string key)
    {
        using var t = new PackTestFolder();
        t.Write("base.qpk", new() { ["inside.txt"] = [1] });
        // Real files lie at places the keys would point to as paths, so "not found" shows that the
        // lookup does not fall back to the disk.
        File.WriteAllText(t.mRoot + "outside.txt", "loose");
        File.WriteAllText(t.PackDir + "/outside.txt", "loose");
        Assert.True(QNetDll.QPackInit(t.PackDir, true));

        // Here {root} becomes the packages folder, so "{root}../outside.txt" would name the loose
        // file one level up.
        key = key.Replace("{root}", t.PackDir + "/").Replace("{tmp}", t.mRoot);
        Assert.Equal(QNetDll.kPackNotFound, QNetDll.QPackReadFile(key, default, 0));
        Assert.Equal(QNetDll.kPackNotFound, Query(key, out _, out _));
    }

    /// <summary>
    /// Pairs each kind of damage with a piece of the log line that must explain it.
    /// </summary>
    public static TheoryData<string, string> BadPacks => new()
    {
        { "truncated", "index" },
        { "short", "shorter than the header" },
        { "signature", "signature" },
        { "data byte", "digest mismatch" },
        { "index byte", "index digest" },
        { "offset beyond", "outside the data area" },
        { "size beyond", "outside the data area" },
        { "index beyond", "outside the file" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void Damaged_pack_is_refused_with_a_logged_reason(string damage, string reason)
    {
        using var t = new PackTestFolder();
        var good = t.Write("good.qpk", new() { ["ok.txt"] = [9] });
        var path = t.Write("base.qpk", PackTestFolder.SampleEntries());
        var bytes = File.ReadAllBytes(path);
        // The header holds the index position as a 64-bit little-endian number at byte 16; the
        // damage below uses it to hit either the index or the data.
        long indexOffset = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(16));
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 10)]; break;
            case "short": bytes = bytes[..20]; break;
            case "signature": bytes[0] = (byte)'X'; break;
            // Changes a byte just after the header, where the entries' data begins, so the index
            // stays valid and the entry's own digest must catch it.
            case "data byte": bytes[PackFormat.kHeaderSize + 3] ^= 0x40; break;
            // The index digest is not renewed here, unlike in PatchFirstEntry, so the digest check
            // itself is what fails.
            case "index byte": bytes[indexOffset + 5] ^= 0x01; break;
            case "offset beyond": PatchFirstEntry(bytes, indexOffset, 2, bytes.Length + 100L); break;
            case "size beyond": PatchFirstEntry(bytes, indexOffset, 10, int.MaxValue); break;
            // The index is said to start at the very end of the file, so its unchanged size
            // reaches past it.
            case "index beyond": BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(16), bytes.Length); break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.False(QNetDll.QPackInit(t.PackDir, true));
        Assert.Contains(t.mLog, l => l.Contains("base.qpk") && l.Contains(reason));
        // One bad pack fails the whole init: the entry of the intact good.qpk cannot be read
        // either, though its file stays on disk.
        Assert.Null(Read("ok.txt"));
        Assert.True(File.Exists(good));
    }

    // rewrites one field of the first index record and re-signs the index, so only the bounds check can catch it
    static void PatchFirstEntry(byte[] pack, long indexOffset, int field, long value)
    {
        int start = (int)indexOffset;
        int keyLength = BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(start));
        // A record is a 16-bit key length, the key, then fixed fields. Counted from the end of the
        // key, the 64-bit data offset is at 2 and the 32-bit size at 10.
        var f = pack.AsSpan(start + 2 + keyLength);
        if (field == 2)
            BinaryPrimitives.WriteInt64LittleEndian(f[2..], value);
        else
            BinaryPrimitives.WriteInt32LittleEndian(f[field..], (int)value);
        // The index size is at byte 12 of the header and its SHA-256 at byte 24, so the patched
        // index again matches its digest.
        int indexSize = BinaryPrimitives.ReadInt32LittleEndian(pack.AsSpan(12));
        SHA256.HashData(pack.AsSpan(start, indexSize)).CopyTo(pack.AsSpan(24));
    }

    [Fact]
    public void Data_damage_passes_without_verify_but_the_index_is_still_checked()
    {
        using var t = new PackTestFolder();
        var path = t.Write("base.qpk", new() { ["a.bin"] = [1, 2, 3, 4] });
        var bytes = File.ReadAllBytes(path);
        bytes[PackFormat.kHeaderSize] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        // The second argument turns on checking of entry data: with it the flipped byte is found,
        // without it the same file opens.
        Assert.False(QNetDll.QPackInit(t.PackDir, true));
        Assert.True(QNetDll.QPackInit(t.PackDir, false));

        // Flips the first byte of the index. The data is still damaged too, but that was accepted
        // without verify, so this refusal comes from the index.
        bytes[BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(16))] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        Assert.False(QNetDll.QPackInit(t.PackDir, false));
    }

    [Fact]
    public void Missing_or_empty_folder_is_refused_with_a_reason()
    {
        using var t = new PackTestFolder();
        // The folder exists but holds no pack yet; the next call names a folder that does not
        // exist. Each has its own reason in the log.
        Assert.False(QNetDll.QPackInit(t.PackDir, true));
        Assert.False(QNetDll.QPackInit(t.mRoot + "nothing", true));
        Assert.Contains(t.mLog, l => l.Contains("no pack files"));
        Assert.Contains(t.mLog, l => l.Contains("does not exist"));
    }

    [Fact]
    public void A_worker_and_the_main_thread_may_query_and_read_at_once()
    {
        using var t = new PackTestFolder();
        var entries = PackTestFolder.SampleEntries();
        t.Write("base.qpk", entries);
        Assert.True(QNetDll.QPackInit(t.PackDir, true));
        // Taken before the threads start, as the answer that all later queries must repeat.
        Assert.Equal(0, Query("ui/hero_prefab.u", out int id0, out int off0));

        var errors = 0;
        // Eight runs of 200 rounds mix queries and decompressing reads, 1600 of each, to expose
        // shared state such as a common file position.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 200; i++)
            {
                if (Query("ui/hero_prefab.u", out int id, out int off) != 0 || id != id0 || off != off0)
                    Interlocked.Increment(ref errors);
                if (!entries["Data/xml/levels.xml"].AsSpan().SequenceEqual(Read("data/xml/levels.xml")))
                    Interlocked.Increment(ref errors);
            }
        });
        Assert.Equal(0, errors);
    }
}
