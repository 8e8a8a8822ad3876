using System.IO.Compression;
using System.Text;
using Vantor.Native;

namespace Vantor.Tests.Native;

[Collection("Static")]
public class QNetDllZipTests
{
    static string MakeZip(string path, params (string name, string text)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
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
        Assert.Equal(10, QNetDll.GetDecompressZipTotalSize());
        Assert.Equal(10, QNetDll.GetDecompressZipCurrentSize());
    }

    [Fact]
    public void Existing_file_of_the_same_length_is_kept_unless_small_or_forced()
    {
        using var t = new PackTestFolder();
        var zip = MakeZip(t.mRoot + "main.obb", ("a.qpk", "alpha"));
        File.WriteAllText(t.PackPath("a.qpk"), "ALPHA");

        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, false, 4));
        Assert.Equal("ALPHA", File.ReadAllText(t.PackPath("a.qpk")));
        Assert.Equal(0, QNetDll.DecompressZip(zip, t.PackDir, false, 2048));
        Assert.Equal("alpha", File.ReadAllText(t.PackPath("a.qpk")));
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
        var zip = MakeZip(t.mRoot + "evil.obb", ("good.txt", "fine"), (evil, "bad"));

        Assert.Equal(QNetDll.kZipUnsafeEntry, QNetDll.DecompressZip(zip, target, true, 2048));
        Assert.False(Directory.Exists(target));
        Assert.False(File.Exists(t.mRoot + "escape.txt"));
        Assert.False(File.Exists("/tmp/escape.txt"));
        Assert.Contains(t.mLog, l => l.Contains("refused"));
    }

    [Fact]
    public void Missing_or_damaged_archive_gives_an_error_code()
    {
        using var t = new PackTestFolder();
        Assert.Equal(QNetDll.kZipNoSource, QNetDll.DecompressZip(t.mRoot + "none.obb", t.PackDir, false, 2048));
        File.WriteAllText(t.mRoot + "junk.obb", "this is not a zip archive at all");
        Assert.Equal(QNetDll.kZipCorrupt, QNetDll.DecompressZip(t.mRoot + "junk.obb", t.PackDir, false, 2048));
    }
}
