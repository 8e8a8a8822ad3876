/*
 * Checks how QNetDll.DecompressZip unpacks archives and which code it returns for those it
 * refuses; 0 means success. Each test builds its archive inside a temporary PackTestFolder, with
 * MakeZip for well-formed files and Damaged for broken ones, then looks at the code, the files and
 * sometimes the log. Archives with unsafe names or a broken directory must be refused before
 * anything is written, so those tests unpack into a folder that does not exist yet. One test goes
 * through PackManager.CopyObbFiles to cover several archives in one folder.
 */
using System.IO.Compression;
using System.Text;
using Vantor.Native;

namespace Vantor.Tests.Native;

/// <summary>
/// Shares its collection with the other tests of static QNetDll state, since the unpacked sizes are
/// read back through static calls.
/// </summary>
[Collection("Static")]
public class QNetDllZipTests
{
    /// <summary>
    /// Entry names are stored exactly as given, which lets tests build archives with unsafe paths.
    /// The archive is closed on return, and only then is its directory written.
    /// </summary>
    static string MakeZip(string path, params (string name, string text)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // Each entry must be closed before the next is created, because an archive in Create
            // mode allows one open entry at a time.
            using var s = zip.CreateEntry(name).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void Archive_unpacks_into_the_folder_with_its_sizes_reported()
    {
        using var t = new PackTestFolder();
        var zip = MakeZip(t.mRoot + "main.obb", ("a.qpk", "alpha"), ("sub/b.qpk", "beta!"), ("dir/", ""));

        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, false, 2048));
        Assert.Equal("alpha", File.ReadAllText(t.PackPath("a.qpk")));
        Assert.Equal("beta!", File.ReadAllText(t.PackPath("sub/b.qpk")));
        Assert.True(Directory.Exists(t.PackPath("dir")));
        // "alpha" and "beta!" are 5 bytes each and the folder entry adds nothing.
        Assert.Equal(10, QNetDll.GetDecompressZipTotalSize());
        Assert.Equal(10, QNetDll.GetDecompressZipCurrentSize());
    }

    [Fact]
    public void Existing_file_of_the_same_length_is_kept_unless_small_or_forced()
    {
        using var t = new PackTestFolder();
        var zip = MakeZip(t.mRoot + "main.obb", ("a.qpk", "alpha"));
        // Same 5 bytes in length but different text, so the content shows whether the file was
        // rewritten. With a limit of 4 it is large enough to be kept; with 2048 it counts as small
        // and is replaced.
        File.WriteAllText(t.PackPath("a.qpk"), "ALPHA");

        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, false, 4));
        Assert.Equal("ALPHA", File.ReadAllText(t.PackPath("a.qpk")));
        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, false, 2048));
        Assert.Equal("alpha", File.ReadAllText(t.PackPath("a.qpk")));
        // The old text has to go back first, or the forced call would pass without writing
        // anything.
        File.WriteAllText(t.PackPath("a.qpk"), "ALPHA");
        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, true, 4));
        Assert.Equal("alpha", File.ReadAllText(t.PackPath("a.qpk")));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("..\\escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("\\escape.txt")]
    [InlineData("C:/escape.txt")]
    [InlineData("C:escape.txt")]
    public void Entry_leaving_the_folder_refuses_the_archive_and_writes_nothing(string evil)
    {
        using var t = new PackTestFolder();
        var target = t.mRoot + "out";
        // The good entry comes first, so a check made entry by entry while unpacking would already
        // have written it. All names have to be checked before the first write.
        var zip = MakeZip(t.mRoot + "evil.obb", ("good.txt", "fine"), (evil, "bad"));

        Assert.Equal(QNetDll.kZipUnsafeEntry, QNetDll.DecompressZip(zip, target, true, 2048));
        Assert.False(Directory.Exists(target));
        Assert.False(File.Exists(t.mRoot + "escape.txt"));
        Assert.False(File.Exists("/tmp/escape.txt"));
        Assert.Contains(t.mLog, l => l.Contains("refused"));
    }

    /// <summary>A small archive damaged one way: the directory cut short, a wrong entry count, a NUL in a name.</summary>
    static byte[] Damaged(string how)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var name in (string[])["one.qpk", "two.qpk"])
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write("content"u8);
            }
        // Taken after the using block, because closing the archive is what writes the directory.
        byte[] b = ms.ToArray();
        int eocd = b.AsSpan().LastIndexOf("PK\u0005\u0006"u8);
        // In the zip end record, the directory's size is at offset 12 and its start at offset 16.
        int cdSize = BitConverter.ToInt32(b, eocd + 12), cdStart = BitConverter.ToInt32(b, eocd + 16);
        switch (how)
        {
            // A directory entry takes at least 46 bytes, so losing 20 cuts into the second one
            // while the end record still states the full size.
            case "truncated directory":
                // drop the last bytes of the directory, the end record still at the end
                return [.. b.AsSpan(0, cdStart + cdSize - 20), .. b.AsSpan(eocd)];
            case "bad entry count":
                // The end record stores the entry count twice, for this disk and in total. Both
                // become 7, so they agree with each other but not with the two entries present.
                BitConverter.GetBytes((ushort)7).CopyTo(b, eocd + 8);
                BitConverter.GetBytes((ushort)7).CopyTo(b, eocd + 10);
                return b;
            default:
                // "two.qpk" becomes "tw\0.qpk" in the local header and in the directory
                int at;
                // A patched name no longer matches, so the search moves on and the loop ends. The
                // length stays the same, which keeps every offset in the archive valid.
                while ((at = b.AsSpan().IndexOf("two.qpk"u8)) >= 0)
                    b[at + 2] = 0;
                return b;
        }
    }

    [Theory]
    [InlineData("truncated directory")]
    [InlineData("bad entry count")]
    [InlineData("NUL in a name")]
    public void A_damaged_archive_gives_the_damaged_code_and_writes_nothing(string how)
    {
        using var t = new PackTestFolder();
        File.WriteAllBytes(t.mRoot + "bad.obb", Damaged(how));
        string target = t.mRoot + "out";
        Assert.Equal(QNetDll.kZipCorrupt, QNetDll.DecompressZip(t.mRoot + "bad.obb", target, true, 2048));
        Assert.False(Directory.Exists(target));
        Assert.Contains(t.mLog, l => l.Contains("is damaged"));
    }

    [Fact]
    public void One_damaged_expansion_archive_does_not_stop_the_others_from_being_unpacked()
    {
        using var t = new PackTestFolder();
        string obb = t.mRoot + "obb/";
        Directory.CreateDirectory(obb);
        File.WriteAllBytes(obb + "main.1.obb", Damaged("bad entry count"));
        MakeZip(obb + "patch.2.obb", ("p.qpk", "patch"));
        MakeZip(obb + "extra.3.obb", ("e.qpk", "extra"));

        // The result is true although main.1.obb fails, so callers cannot read it as proof that
        // every archive was unpacked.
        Assert.True(Vantor.PackManager.CopyObbFiles(0, obb, t.PackDir));
        Assert.Equal("patch", File.ReadAllText(t.PackPath("p.qpk")));
        Assert.Equal("extra", File.ReadAllText(t.PackPath("e.qpk")));
    }

    [Fact]
    public void Missing_or_damaged_archive_gives_an_error_code()
    {
        using var t = new PackTestFolder();
        // A missing archive has its own code, apart from the one for a file that exists but cannot
        // be read as a zip.
        Assert.Equal(QNetDll.kZipNoSource, QNetDll.DecompressZip(t.mRoot + "none.obb", t.PackDir, false, 2048));
        File.WriteAllText(t.mRoot + "junk.obb", "this is not a zip archive at all");
        Assert.Equal(QNetDll.kZipCorrupt, QNetDll.DecompressZip(t.mRoot + "junk.obb", t.PackDir, false, 2048));
    }
}
