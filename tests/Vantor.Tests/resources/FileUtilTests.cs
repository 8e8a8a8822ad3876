/*
 * Checks the folder copy, delete and replace helpers of FileUtil against real files on disk. The
 * constructor builds a small source tree under a uniquely named temp folder, each test works
 * inside it, and Dispose deletes it. xUnit makes a new instance for each test case, so every case
 * starts from an untouched tree.
 */
using zuq.util;

namespace Vantor.Tests.Resources;

public sealed class FileUtilTests : IDisposable
{
    readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantor-fileutil-" + Guid.NewGuid().ToString("N"));

    public FileUtilTests()
    {
        // Each file holds its own relative name, so a content check also proves which source it
        // came from.
        foreach (var f in new[] { "main.lua", "lib/util.lua", "lib/deep/x.lua", "lib/readme.txt", "data.xml" })
        {
            var p = Path.Combine(mRoot, "src", f);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, f);
        }
    }

    public void Dispose() => Directory.Delete(mRoot, true);

    [Fact]
    public void CopyFiles_copies_only_the_extension_into_an_emptied_folder_and_returns_relative_paths()
    {
        var dst = Path.Combine(mRoot, "dst");
        Directory.CreateDirectory(dst);
        File.WriteAllText(Path.Combine(dst, "stale.lua"), "old");

        // The doubled trailing slash must not leak into the returned paths, which still begin with
        // a single separator.
        var copied = FileUtil.CopyFiles(Path.Combine(mRoot, "src") + "//", dst, ".lua");

        var sep = Path.DirectorySeparatorChar;
        Assert.NotNull(copied);
        Assert.Equal(new[] { $"{sep}main.lua", $"{sep}lib{sep}util.lua", $"{sep}lib{sep}deep{sep}x.lua" }.Order(), copied.Order());
        Assert.Equal("lib/deep/x.lua", File.ReadAllText(dst + $"{sep}lib{sep}deep{sep}x.lua"));
        Assert.False(File.Exists(Path.Combine(dst, "stale.lua")));
        Assert.False(File.Exists(Path.Combine(dst, "lib", "readme.txt")));
        // A null extension copies all five files, not just the three .lua ones.
        Assert.Equal(5, FileUtil.CopyFiles(Path.Combine(mRoot, "src"), Path.Combine(mRoot, "all"), null)!.Count);
    }

    [Theory]
    [InlineData("src")]
    [InlineData("src/lib")]
    [InlineData("")]
    public void CopyFiles_refuses_a_target_that_overlaps_the_source_and_deletes_nothing(string target)
    {
        // The rows give the source itself, a folder inside it and, for "", its parent mRoot.
        Assert.Null(FileUtil.CopyFiles(Path.Combine(mRoot, "src"), Path.Combine(mRoot, target), ".lua"));
        Assert.True(File.Exists(Path.Combine(mRoot, "src", "lib", "util.lua")));
        Assert.Null(FileUtil.CopyFiles(Path.Combine(mRoot, "none"), Path.Combine(mRoot, "dst"), ".lua"));
    }

    [Fact]
    public void DeleteFiles_removes_matching_files_at_any_depth_and_EnsureNewDirectory_replaces_a_file()
    {
        FileUtil.DeleteFiles(Path.Combine(mRoot, "src"), ".lua");
        // Only readme.txt is left of the three files under lib.
        Assert.Single(Directory.GetFiles(Path.Combine(mRoot, "src", "lib"), "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Path.Combine(mRoot, "src", "lib", "deep")));

        var asFile = Path.Combine(mRoot, "src", "data.xml");
        Assert.True(FileUtil.EnsureNewDirectory(asFile));
        Assert.Empty(Directory.GetFileSystemEntries(asFile));
    }
}
