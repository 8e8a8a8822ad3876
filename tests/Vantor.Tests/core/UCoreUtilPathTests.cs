/*
 * Checks the path and file helpers of UCoreUtil, first as pure text and then on a real temporary
 * folder. Each test gets a fresh ULocalSetting in the static USystemConfig.Instance, because
 * CombinePath reads the development flag from there. Dispose restores the previous setting and
 * removes the folder.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UCoreUtilPathTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the old setting before
    /// it is replaced.
    /// </summary>
    readonly ULocalSetting mPrevious = USystemConfig.Instance;
    /// <summary>
    /// A new GUID per test instance keeps runs apart. Backslashes are replaced so that the paths
    /// have one form on each platform.
    /// </summary>
    readonly string mDir = Path.Combine(Path.GetTempPath(), "vantor-path-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public UCoreUtilPathTests() => USystemConfig.Instance = new ULocalSetting();

    public void Dispose()
    {
        USystemConfig.Instance = mPrevious;
        // The text-only tests never create the folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(mDir))
            Directory.Delete(mDir, true);
    }

    /// <summary>
    /// Only the second part is lower-cased, and only outside development: "Root\Sub" with "B\c.XML"
    /// gives "Root/Sub/b/c.xml". A second part that starts with a slash or a drive replaces the
    /// first entirely.
    /// </summary>
    [Theory]
    [InlineData(false, "root/", "Data/XML/a.xml", "root/data/xml/a.xml")]
    [InlineData(true, "root/", "Data/XML/a.xml", "root/Data/XML/a.xml")]
    [InlineData(false, "root", "a.xml", "root/a.xml")]
    [InlineData(false, "Root\\Sub", "B\\c.XML", "Root/Sub/b/c.xml")]
    [InlineData(false, "root", "/Abs/File", "/abs/file")]
    [InlineData(true, "root", "\\Abs\\File", "/Abs/File")]
    [InlineData(true, "root", "C:/Game/x", "C:/Game/x")]
    [InlineData(false, "", "A.txt", "a.txt")]
    public void CombinePath_joins_with_slashes_and_lower_cases_outside_development(bool develop, string p1, string p2, string expected)
    {
        USystemConfig.Instance.IsDevelopMode = develop;
        Assert.Equal(expected, UCoreUtil.CombinePath(p1, p2));
    }

    /// <summary>
    /// The extension starts at the last dot anywhere, even in a folder name, so "a.b/c" gives
    /// ".b/c". AssetPathNormalize drops "assets/" and then "resources/" only at the start and only
    /// with their slash: "assets/resources" becomes "resources", while "ui/assets/a.png" is
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("GetFileName", "a/b/c.txt", "c.txt")]
    [InlineData("GetFileName", "c.txt", "c.txt")]
    [InlineData("GetFileName", "", "")]
    [InlineData("GetFileExtention", "a/b.tar.gz", ".gz")]
    [InlineData("GetFileExtention", "a.b/c", ".b/c")]
    [InlineData("GetFileExtention", "noext", "")]
    [InlineData("GetDirectoryName", "a/b/c.txt", "a/b")]
    [InlineData("GetDirectoryName", "c.txt", "")]
    [InlineData("GetFilePathWithoutExtention", "a.b/c", "a")]
    [InlineData("GetFilePathWithoutExtention", "abc", "abc")]
    [InlineData("GetFileNameWithoutExtention", "a/b/c.tar.gz", "c.tar")]
    [InlineData("PathNormalize", "A\\B/C.Png", "a/b/c.png")]
    [InlineData("AssetPathNormalize", "Assets\\Resources\\Material\\UI\\UIGray.mat", "material/ui/uigray.mat")]
    [InlineData("AssetPathNormalize", "Resources/material/ui/uigray.mat", "material/ui/uigray.mat")]
    [InlineData("AssetPathNormalize", "assets/resources/", "")]
    [InlineData("AssetPathNormalize", "ui/assets/a.png", "ui/assets/a.png")]
    [InlineData("AssetPathNormalize", "ASSETS/x", "x")]
    [InlineData("AssetPathNormalize", "assets/resources", "resources")]
    [InlineData("AssetPathNormalize", "", "")]
    [InlineData("AssetPathNormalizeUpper", "D:\\VantorDev\\UI/Icon.png", "UI/Icon.png")]
    public void Path_text_helpers(string op, string input, string expected)
    {
        // Attribute arguments must be constants, so the helper is chosen by name; an unknown name
        // throws instead of passing unnoticed.
        string actual = op switch
        {
            "GetFileName" => UCoreUtil.GetFileName(input),
            "GetFileExtention" => UCoreUtil.GetFileExtention(input),
            "GetDirectoryName" => UCoreUtil.GetDirectoryName(input),
            "GetFilePathWithoutExtention" => UCoreUtil.GetFilePathWithoutExtention(input),
            "GetFileNameWithoutExtention" => UCoreUtil.GetFileNameWithoutExtention(input),
            "PathNormalize" => UCoreUtil.PathNormalize(input),
            "AssetPathNormalize" => UCoreUtil.AssetPathNormalize(input),
            "AssetPathNormalizeUpper" => UCoreUtil.AssetPathNormalizeUpper(input),
            _ => throw new ArgumentException(op),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AssetPathNormalize_returns_a_clean_path_without_copying()
    {
        string clean = "ui/icons/a.png";
        // Compares references: a path that needs no change comes back as the same string, without
        // an allocation.
        Assert.Same(clean, UCoreUtil.AssetPathNormalize(clean));
    }

    [Fact]
    public void File_helpers_create_copy_and_walk()
    {
        // Null content gives an empty file, and the missing parent folders are created on the way.
        UCoreUtil.CreateFile(mDir + "/a/b/empty.bin", null);
        Assert.Equal(0, new FileInfo(mDir + "/a/b/empty.bin").Length);
        UCoreUtil.CreateFile(mDir + "/a/x.xml", [1, 2]);
        UCoreUtil.AppendFile(mDir + "/a/x.xml", [3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(mDir + "/a/x.xml"));

        // The target comes first, then the source. The extension selects what to copy and ignores
        // case, so ".XML" takes x.xml and leaves empty.bin.
        UCoreUtil.CopyFolder(mDir + "/copy", mDir + "/a", ".XML", recursive: true);
        Assert.True(File.Exists(mDir + "/copy/x.xml"));
        Assert.False(File.Exists(mDir + "/copy/b/empty.bin"));

        // Here the list names extensions to leave out, the reverse of CopyFolder.
        UCoreUtil.CopyFolderEx(mDir + "/ex", mDir + "/a", [".xml"], recursive: true);
        Assert.True(File.Exists(mDir + "/ex/b/empty.bin"));
        Assert.False(File.Exists(mDir + "/ex/x.xml"));

        var xml = UCoreUtil.Walk(mDir, "*.xml");
        // The walk includes subfolders and finds a/x.xml and copy/x.xml; the ex folder has no such
        // file.
        Assert.Equal(2, xml.Count);
        // Missing folders yield one shared empty list and no exception.
        Assert.Same(UCoreUtil.Walk(mDir + "/missing", "*"), UCoreUtil.Walk(mDir + "/missing2", "*"));
        Assert.Empty(UCoreUtil.Walk(mDir + "/missing", "*"));
    }

    [Fact]
    public void Folder_helpers_empty_move_and_check_meta_files()
    {
        UCoreUtil.CreateFile(mDir + "/src/sub/x.META", null);
        // The subfolder holding the meta file does not count as content, and the upper-case
        // ".META" is recognised.
        Assert.True(UCoreUtil.IsEmptyFolder(mDir + "/src", ignoreMetaFile: true));
        Assert.False(UCoreUtil.IsEmptyFolder(mDir + "/src", ignoreMetaFile: false));
        Assert.True(UCoreUtil.IsEmptyFolder(mDir + "/none", false));

        UCoreUtil.CreateFile(mDir + "/dst/old.txt", [1]);
        // Target first again. The old contents of the target are removed, not merged with the
        // moved ones.
        UCoreUtil.MoveFolder(mDir + "/dst", mDir + "/src");
        Assert.False(Directory.Exists(mDir + "/src"));
        Assert.False(File.Exists(mDir + "/dst/old.txt"));
        Assert.True(File.Exists(mDir + "/dst/sub/x.META"));

        UCoreUtil.EmptyFolder(mDir + "/dst");
        Assert.True(Directory.Exists(mDir + "/dst"));
        Assert.Empty(Directory.GetFileSystemEntries(mDir + "/dst"));


        UCoreUtil.CreateFile(mDir + "/a.txt", [1]);
        UCoreUtil.CreateFile(mDir + "/b.txt", [2]);
        // ThrowsAny also accepts types derived from IOException. The existing file must keep its
        // bytes.
        Assert.ThrowsAny<IOException>(() => UCoreUtil.CopyFile(mDir + "/a.txt", mDir + "/b.txt", overwrite: false));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(mDir + "/b.txt"));
        UCoreUtil.DeleteFile(mDir + "/b.txt");
        Assert.False(File.Exists(mDir + "/b.txt"));
    }
}
