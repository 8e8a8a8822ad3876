/*
 * Checks ULooseFilePath.FindFile, which returns the real spelling of a path asked for in another
 * letter case, or null when no file matches. Each test puts files in a temporary folder of its own
 * and compares the path found with the one on disk. The last test goes through UFileAccessor in
 * development mode instead, to show that its reads and queries use the same matching.
 */
namespace Vantor.Tests.resources;

/// <summary>Loose files found when the asked path differs from the file's only in letter case (Linux names are case-sensitive).</summary>
[Collection("Static")]
public sealed class ULooseFilePathTests : IDisposable
{
    /// <summary>
    /// Forward slashes, because the expected paths are built with them and compared as plain
    /// strings.
    /// </summary>
    readonly string mDir = Directory.CreateTempSubdirectory("vantor-case-").FullName.Replace('\\', '/');

    public void Dispose() => Directory.Delete(mDir, true);

    void Put(string rel, string text = "x")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(mDir + "/" + rel)!);
        File.WriteAllText(mDir + "/" + rel, text);
    }

    [Fact]
    public void Each_segment_from_the_first_missing_one_is_matched_ignoring_case()
    {
        Put("Resources/Data/FontSizeConfig.txt", "sizes");
        Put("Resources/ui/Atlas/common.png");
        Assert.Equal(mDir + "/Resources/Data/FontSizeConfig.txt", ULooseFilePath.FindFile(mDir + "/resources/data/fontsizeconfig.txt"));
        // Resources exists as spelled but UI does not, so matching without case starts there and
        // yields ui, Atlas and common.png.
        Assert.Equal(mDir + "/Resources/ui/Atlas/common.png", ULooseFilePath.FindFile(mDir + "/Resources/UI/atlas/COMMON.png"));
        Assert.Equal(mDir + "/Resources/ui/Atlas/common.png", ULooseFilePath.FindFile(mDir + "\\Resources\\ui\\atlas\\common.png"));
        Assert.Null(ULooseFilePath.FindFile(mDir + "/Resources/data/missing.txt"));
        Assert.Null(ULooseFilePath.FindFile(mDir + "/nothing/data/FontSizeConfig.txt"));
        // a folder is no file
        Assert.Null(ULooseFilePath.FindFile(mDir + "/resources/DATA"));
        Assert.Null(ULooseFilePath.FindFile(""));
    }

    /// <summary>
    /// Needs a file system that keeps DATA, Data and data apart. Ordinal order puts them in that
    /// sequence, since A (65) sorts before a (97).
    /// </summary>
    [Fact]
    public void An_exact_name_wins_and_otherwise_the_first_in_ordinal_order()
    {
        Put("Data/a.txt", "upper");
        Put("data/a.txt", "lower");
        Put("DATA/b.txt", "caps");
        Put("data/b.txt", "lower b");
        Assert.Equal(mDir + "/data/a.txt", ULooseFilePath.FindFile(mDir + "/data/a.txt"));
        Assert.Equal(mDir + "/Data/a.txt", ULooseFilePath.FindFile(mDir + "/Data/a.txt"));
        // "dAta" exists nowhere: of DATA, Data and data the ordinal first is DATA, which holds b.txt
        Assert.Equal(mDir + "/DATA/b.txt", ULooseFilePath.FindFile(mDir + "/dAta/b.txt"));
    }

    [Fact]
    public void A_folder_in_the_exact_spelling_that_lacks_the_file_gives_way_to_its_other_spellings()
    {
        // the game's resource folder holds both "data" (built-in tables) and "Data" (interface configuration)
        Put("data/xml/CameraAnim.xml");
        Put("Data/xml/court_minimapconfig.txt", "map");
        Put("Data/textureconfig.txt", "atlas");
        // data/xml exists exactly as asked but lacks this file, so the search has to go back above
        // xml and try Data/xml.
        Assert.Equal(mDir + "/Data/xml/court_minimapconfig.txt", ULooseFilePath.FindFile(mDir + "/data/xml/court_minimapconfig.txt"));
        Assert.Equal(mDir + "/Data/textureconfig.txt", ULooseFilePath.FindFile(mDir + "/data/textureconfig.txt"));
        Assert.Equal(mDir + "/data/xml/CameraAnim.xml", ULooseFilePath.FindFile(mDir + "/Data/xml/cameraanim.xml"));
        Assert.Null(ULooseFilePath.FindFile(mDir + "/data/xml/none.txt"));
    }

    [Fact]
    public void The_gateway_reads_development_files_whatever_the_case_of_the_name()
    {
        using var g = new Vantor.Tests.Support.GatewayScope(develop: true);
        g.Write("app/Data/Resources/Data/colorconfig.txt", "colours");
        Assert.Equal("colours", UFileAccessor.ReadStringFile("data/colorconfig.txt"));
        Assert.Equal("colours"u8.ToArray(), UFileAccessor.ReadBinaryFile("DATA/ColorConfig.txt"));
        Assert.True(UFileAccessor.IsFileExist("data/COLORCONFIG.TXT"));
        // The query hands back the path as spelled on disk, not as asked, so it can be opened
        // directly.
        Assert.Equal(QueryFileResult.eOK, UFileAccessor.QueryFile("data/colorconfig.txt", out string real, out _));
        Assert.EndsWith("/Resources/Data/colorconfig.txt", real);
        Assert.Equal("", UFileAccessor.ReadStringFile("data/none.txt"));
    }
}
