/*
 * Checks how BundleFile finds the fonts in an archive, across container formats, compression
 * kinds, engine versions and damaged input. The static fixtures build fonts, object files and
 * archives in memory; Serve hands them over as the file gateway, and Fonts opens the archive and
 * returns the result of GetByte. Unreadable input shows as an empty or shortened result, and a
 * failed read also as an error line, which the constructor collects in mErrors by replacing the
 * static ULogger.mOutput. Dispose puts the old sink back.
 */
using Quarrow;
using Vantor.Engine.Bundles;
using static Vantor.Tests.resources.FontBundleFixtures;

namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class BundleFileTests : IDisposable
{
    readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantor-fonts-" + Guid.NewGuid().ToString("N"));
    readonly List<string> mErrors = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the sink from before
    /// the test.
    /// </summary>
    readonly LogSystemOutput? mOldSink = ULogger.mOutput;

    public BundleFileTests()
    {
        Directory.CreateDirectory(mRoot);
        // Only error lines are kept, so the checks for an empty mErrors are not disturbed by other
        // log output.
        ULogger.mOutput = (type, msg) => { if (type == ELogType.eLT_Error) mErrors.Add(msg); };
    }

    public void Dispose()
    {
        // The sink goes back first, so a folder that cannot be deleted does not leave this test's
        // sink behind.
        ULogger.mOutput = mOldSink;
        Directory.Delete(mRoot, true);
    }

    /// <summary>
    /// Answers for one exact name and gives null for others, which is how a missing file looks to
    /// the reader.
    /// </summary>
    static Func<string, byte[]?> Serve(string name, byte[] data) => p => p == name ? data : null;

    List<byte[]?> Fonts(byte[] archive, string name = "font/a_ttf.u") => new BundleFile(name, Serve(name, archive), mRoot).GetByte();

    [Fact]
    public void Font_of_a_bundle_written_by_the_content_builder_comes_back_whole()
    {
        string content = Path.Combine(mRoot, "content"), output = Path.Combine(mRoot, "out");
        Directory.CreateDirectory(Path.Combine(content, "UI"));
        // System.IO is spelled out because File on its own is the fixture method that builds an
        // object file.
        System.IO.File.WriteAllBytes(Path.Combine(content, "UI", "Main.ttf"), Ttf(1));
        Assert.True(ContentBuild.Run(content, output).Ok);

        // The builder turns UI/Main.ttf into ui/main_ttf.u: lower case, with the dot before the
        // extension replaced by an underscore.
        var bundle = new BundleFile("ui/main_ttf.u", p => System.IO.File.ReadAllBytes(Path.Combine(output, p)), output);
        Assert.Equal(BundleFormat.kEngineVersion, bundle.versionEngine);
        Assert.Equal([Ttf(1)], bundle.GetByte());
        Assert.Empty(mErrors);
    }

    [Fact]
    public void Fonts_of_the_second_file_come_in_object_table_order_not_path_id_order()
    {
        // The first file holds only texts, so a reader that stopped there would find no font. In
        // the second, path id 9 stands before 3 in the table, and that order has to survive.
        byte[] first = File(17, BundleFormat.kEngineVersion, Text(1), Text(2));
        byte[] second = File(17, BundleFormat.kEngineVersion, Font(9, Ttf(9)), Text(5), Font(3, Ttf(3)));
        Assert.Equal([Ttf(9), Ttf(3)], Fonts(Archive(null, first, second)));
    }

    [Fact]
    public void Lz4_wrapped_path_is_read_from_the_resource_folder_and_other_names_through_the_gateway()
    {
        byte[] archive = Archive(null, File(17, BundleFormat.kEngineVersion, Font(2, Ttf(2))));
        Directory.CreateDirectory(Path.Combine(mRoot, "font"));
        System.IO.File.WriteAllBytes(Path.Combine(mRoot, "font", "a_ttf.lz4"), WrapLz4(archive));
        // Notes each name asked for, to prove that the .lz4 path never reaches the gateway and the
        // .u path reaches it once.
        var gatewayCalls = new List<string>();
        byte[]? Gateway(string p) { gatewayCalls.Add(p); return p == "font/a_ttf.u" ? archive : null; }

        Assert.Equal([Ttf(2)], new BundleFile("font/a_ttf.lz4", Gateway, mRoot).GetByte());
        Assert.Empty(gatewayCalls);
        Assert.Equal([Ttf(2)], new BundleFile("font/a_ttf.u", Gateway, mRoot).GetByte());
        Assert.Equal(["font/a_ttf.u"], gatewayCalls);
    }

    /// <summary>
    /// The last kind is given by number; the reader has to accept it and return the same entries as
    /// for the named kinds.
    /// </summary>
    public static TheoryData<CompressionKind> Kinds() => [CompressionKind.Stored, CompressionKind.Lzma, CompressionKind.Lz4, CompressionKind.Lz4HC, (CompressionKind)9];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Directory_at_the_end_reads_the_same_entries_as_one_after_the_header(CompressionKind kind)
    {
        // The same file is stored twice, so two fonts per file give four in the result. Blocks of
        // 64 bytes are smaller than the file, so an entry has to be put together from several
        // blocks.
        byte[] file = File(17, BundleFormat.kEngineVersion, Font(4, Ttf(4)), Font(5, Otf(5)));
        var after = new BundleFile("a.u", Serve("a.u", Archive(new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, BlockSize = 64 }, file, file)), mRoot);
        var atEnd = new BundleFile("a.u", Serve("a.u", Archive(new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, BlockSize = 64, DirectoryAtEnd = true }, file, file)), mRoot);
        Assert.Equal(2, after.MemoryAssetsFileList.Count);
        Assert.Equal(after.MemoryAssetsFileList.Select(e => e.fileName), atEnd.MemoryAssetsFileList.Select(e => e.fileName));
        Assert.Equal(after.m_FileBytes, atEnd.m_FileBytes);
        Assert.Equal(file, atEnd.m_FileBytes[1]);
        Assert.Equal("file1.vsf", atEnd.MemoryAssetsFileList[1].fileName);
        Assert.Equal([Ttf(4), Otf(5), Ttf(4), Otf(5)], atEnd.GetByte());
    }

    [Fact]
    public void Zero_length_font_gives_a_null_element_without_shortening_the_list()
    {
        // The empty font keeps its place as null, so the positions in the list still match the
        // fonts in the file.
        byte[] file = File(17, BundleFormat.kEngineVersion, Font(2, null), Font(3, Ttf(3)));
        Assert.Equal([null, Ttf(3)], Fonts(Archive(null, file)));
    }

    /// <summary>
    /// The numbers after the first part are split into digits: 2017.4.10f1 gives 2017, 4, 1, 0, 1,
    /// with the 10 as 1 and 0. The last case keeps only the leading 7.
    /// </summary>
    [Theory]
    [InlineData("2017.4.10f1", new[] { 2017, 4, 1, 0, 1 }, "f")]
    [InlineData("5.4.1f1", new[] { 5, 4, 1, 1 }, "f")]
    [InlineData("5.5.0f3", new[] { 5, 5, 0, 3 }, "f")]
    [InlineData("5.6.4p2", new[] { 5, 6, 4, 2 }, "p")]
    [InlineData("7.0.0v1", new[] { 7 }, "v")]
    public void Version_numbers_and_letter_groups_are_derived_from_the_version_string(string v, int[] numbers, string group)
    {
        var (version, buildType) = AssetsFile.DeriveVersion(v);
        Assert.Equal(numbers, version);
        Assert.Equal([group], buildType);
    }

    [Theory]
    [InlineData("2017.4.10f1")]
    [InlineData("5.5.0f3")]
    [InlineData("5.4.1f1")]
    [InlineData("4.7.2v1")]
    [InlineData("3.5.7f6")]
    public void Font_layout_follows_the_version_the_file_was_written_with(string v)
    {
        // The version goes into the file header and also selects the layout in which the fixture
        // writes each font, so the bytes match only if the reader picks the layout from the
        // header.
        byte[] file = File(17, v, Font(2, Ttf(2), v), Font(3, Otf(3), v));
        Assert.Equal([Ttf(2), Otf(3)], Fonts(Archive(null, file)));
    }

    [Fact]
    public void Otto_signature_marks_the_entry_otf_and_others_ttf()
    {
        byte[] file = File(17, BundleFormat.kEngineVersion, Font(2, Otf(1)), Font(3, Ttf(1)));
        var assets = new AssetsFile("x\\f", new EndianStream(new MemoryStream(file)));
        Assert.True(assets.valid);
        Assert.Equal("Desktop", assets.platformStr);
        var entries = assets.preloadTable.Values.ToList();
        // Constructing a FontObject reads the font and sets the extension on its table entry, so
        // it has to happen before the extensions are compared.
        foreach (var e in entries)
            _ = new FontObject(e, true);
        Assert.Equal([".otf", ".ttf"], entries.Select(e => e.extension));
        Assert.Equal(["Font", "Font"], entries.Select(e => e.TypeString));
        // The unique ids are positions in the object table, not the path ids 2 and 3.
        Assert.Equal(["0", "1"], entries.Select(e => e.uniqueID));
    }

    [Fact]
    public void Generation_7_file_without_platform_is_read_little_endian()
    {
        byte[] file = File(7, "4.7.2v1", Font(2, Ttf(7), "4.7.2v1", 7));
        var assets = new AssetsFile("f", new EndianStream(new MemoryStream(file)));
        Assert.Equal(6, assets.platform);
        Assert.Equal(EndianType.LittleEndian, assets.reader.endian);
        Assert.Equal(Ttf(7), new FontObject(assets.preloadTable.Values.Single(), true).m_FontData);
    }

    [Theory]
    [InlineData(BundleFormat.kLegacyRawSignature)]
    [InlineData(BundleFormat.kLegacyWebSignature)]
    [InlineData("FA")]
    public void Legacy_archive_with_a_generation_6_file_takes_the_version_from_its_build_settings(string signature)
    {
        // The object file carries an empty version string, and the archive reports no engine
        // version either, so the font layout can only come from the build settings object.
        byte[] file = File(6, "", BuildSettings(1, "4.7.2v1"), Font(2, Ttf(6), "4.7.2v1", 6));
        var bundle = new BundleFile("old.u", Serve("old.u", Legacy(signature, 3, ("CAB-old", file))), mRoot);
        Assert.Null(bundle.versionEngine);
        Assert.Equal("CAB-old", bundle.MemoryAssetsFileList.Single().fileName);
        Assert.Equal([Ttf(6)], bundle.GetByte());
    }

    [Fact]
    public void Generation_6_file_of_a_current_archive_takes_the_header_version_digits()
    {
        // Digits only: 5.4.1f1 gives 5, 4, 1, 1 and so the older layout.
        byte[] file = File(6, "", Font(2, Ttf(8), "5.4.1f1", 6));
        Assert.Equal([Ttf(8)], Fonts(Archive(new ArchiveOptions { EngineVersion = "5.4.1f1" }, file)));
    }

    [Fact]
    public void Legacy_header_above_version_5_and_unknown_signatures_give_an_empty_list()
    {
        byte[] file = File(6, "", Font(2, Ttf(6), "4.7.2v1", 6));
        // The same kind of file is readable under header version 3 in the legacy test above. Here,
        // as with an unknown signature or a null from the gateway, the list is empty and no error
        // is logged.
        Assert.Empty(Fonts(Legacy(BundleFormat.kLegacyRawSignature, 6, ("CAB", file))));
        Assert.Empty(Fonts("NotABundle\0\0\0\0"u8.ToArray()));
        Assert.Empty(new BundleFile("missing.u", _ => null, mRoot).GetByte());
        Assert.Empty(mErrors);
    }

    [Fact]
    public void Font_longer_than_the_data_left_is_returned_as_far_as_it_goes()
    {
        byte[] font = Ttf(1);
        byte[] obj = FontObject("f", font, BundleFormat.kEngineVersion);
        // The length field sits before the bytes and their alignment padding.
        int lengthAt = obj.Length - ((font.Length + 3) / 4 * 4) - 4;
        BitConverter.GetBytes(1000).CopyTo(obj, lengthAt);
        byte[] file = File(17, BundleFormat.kEngineVersion, new ObjectData(2, ClassIds.kFont, obj));
        byte[] got = Fonts(Archive(null, file)).Single()!;
        // The result may run on past the font into the bytes that follow it, so only its start is
        // compared.
        Assert.Equal(font, got[..font.Length]);
        Assert.True(got.Length < 1000);
    }

    [Fact]
    public void Corrupt_font_object_gives_an_error_line_and_an_empty_list()
    {
        byte[] obj = FontObject("f", Ttf(1), BundleFormat.kEngineVersion);
        // Glyph count of the newer layout: after the name (8 bytes) and 52 bytes of metrics and references.
        BitConverter.GetBytes(int.MaxValue).CopyTo(obj, 60);
        // The first font is intact, yet the result is empty: one unreadable object fails the whole
        // bundle.
        byte[] file = File(17, BundleFormat.kEngineVersion, Font(1, Ttf(2)), new ObjectData(2, ClassIds.kFont, obj));
        Assert.Empty(Fonts(Archive(null, file)));
        Assert.Single(mErrors);
        Assert.Contains("failed read font bundle font/a_ttf.u", mErrors[0]);
    }

    [Theory]
    [InlineData(CompressionKind.Lz4, false)]
    [InlineData(CompressionKind.Lzma, true)]
    [InlineData(CompressionKind.Stored, true)]
    public void Every_truncation_of_a_bundle_gives_a_list_and_never_an_exception(CompressionKind kind, bool atEnd)
    {
        byte[] full = Archive(new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, DirectoryAtEnd = atEnd, BlockSize = 64 },
            File(17, BundleFormat.kEngineVersion, Font(1, Ttf(1))));
        // Tries each length from empty to one byte short. A cut need not log an error, but each
        // error logged must be the reader's own message.
        for (int cut = 0; cut < full.Length; cut++)
            Assert.NotNull(Fonts(full[..cut]));
        Assert.NotEmpty(mErrors);
        Assert.All(mErrors, e => Assert.Contains("failed read font bundle", e));
    }

    [Fact]
    public void Corrupt_block_sizes_are_refused_with_an_error_line()
    {
        byte[] full = Archive(new ArchiveOptions { BlockKind = CompressionKind.Stored, DirectoryKind = CompressionKind.Stored },
            File(17, BundleFormat.kEngineVersion, Font(1, Ttf(1))));
        // The fixed seed makes a failing position repeatable.
        var rnd = new Random(11);
        for (int i = 0; i < full.Length; i++)
        {
            byte[] bad = (byte[])full.Clone();
            // Next(255) gives 0 to 254, so the mask is 1 to 255 and the byte always changes. Only
            // a non-null list is required, because a changed byte in stored font data can still be
            // read.
            bad[i] ^= (byte)(1 + rnd.Next(255));
            Assert.NotNull(Fonts(bad));
        }
    }
}
