/*
 * Checks the static file access of UFileAccessor and UFileReaderProxy inside the folder of a
 * GatewayScope. UFileAccessor turns a relative name into a full path, and the proxy then asks a
 * registered handler or, without one, reads the disk or the built-in resources. The tests either
 * register handlers that record, throw or give fixed answers, or write real files through the
 * scope. The scope's mode and platform decide how names are changed on the way. The wiring test
 * checks that UFileWiring.Install gives other classes the same reading functions.
 */
using System.Text;
using Quarrow;
using Vantor.Engine.Platform;
using Vantor.Scripting;
using Vantor.Tests.Support;

namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class UFileGatewayTests : IDisposable
{
    readonly GatewayScope mScope = new();

    // the resource folder is fixed by its first read: the development folder, whatever the mode later
    public UFileGatewayTests() => _ = USystemConfig.ResourceFolder;

    public void Dispose() => mScope.Dispose();

    string Res(string relative) => mScope.Folder + "/app/Data/Resources/" + relative;

    /// <summary>
    /// Registers handlers that note the kind of call and its path and then answer as if the file
    /// existed, so no real file is needed. The returned list keeps filling as later calls arrive.
    /// </summary>
    List<string> RecordReads()
    {
        var seen = new List<string>();
        UFileReaderProxy.RegisterReadFileHandler(
            p => { seen.Add("exists " + p); return true; },
            p => { seen.Add("binary " + p); return new byte[] { 1 }; },
            p => { seen.Add("string " + p); return "x"; },
            null);
        return seen;
    }

    /// <summary>
    /// Backslashes become slashes in both modes, while letter case is lowered only outside
    /// development mode: there UI/Main.XML becomes ui/main.xml. The folder in front of the name
    /// keeps its capitals either way.
    /// </summary>
    [Theory]
    [InlineData(true, "UI/Main.XML", "UI/Main.XML")]
    [InlineData(false, "UI/Main.XML", "ui/main.xml")]
    [InlineData(true, "UI\\Main.XML", "UI/Main.XML")]
    [InlineData(false, "ui\\main.xml", "ui/main.xml")]
    public void Names_reach_the_handlers_joined_to_the_resource_folder(bool develop, string name, string expected)
    {
        mScope.Setting.IsDevelopMode = develop;
        var seen = RecordReads();
        UFileAccessor.ReadStringFile(name);
        UFileAccessor.ReadBinaryFile(name);
        UFileAccessor.IsFileExist(name);
        string full = Res(expected);
        Assert.Equal(new[] { "string " + full, "binary " + full, "exists " + full }, seen);
    }

    [Fact]
    public void Outside_development_mode_a_capitalised_name_reads_the_lower_case_file()
    {
        mScope.Setting.IsDevelopMode = false;
        mScope.Write("app/Data/Resources/ui/main.xml", "<ui/>");
        Assert.Equal("<ui/>", UFileAccessor.ReadStringFile("UI/Main.XML"));
    }

    /// <summary>
    /// The name passed in already contains Script/, so the folder it is joined to is
    /// app/Data/Program, not the script folder itself.
    /// </summary>
    [Fact]
    public void Scripts_are_read_from_the_script_folder()
    {
        mScope.Write("app/Data/Program/Script/main.lua", "return 1");
        Assert.Equal("return 1", UFileAccessor.ReadStringScript("Script/main.lua"));
        Assert.Equal("return 1"u8.ToArray(), UFileAccessor.ReadBinaryScript("Script/main.lua"));
    }

    /// <summary>
    /// Missing bytes come back as null but missing text as an empty string, so callers of the two
    /// reads need different checks.
    /// </summary>
    [Fact]
    public void Without_handlers_a_missing_file_gives_each_operation_its_own_answer()
    {
        Assert.Null(UFileAccessor.ReadBinaryFile("none.bin"));
        Assert.Equal("", UFileAccessor.ReadStringFile("none.txt"));
        Assert.False(UFileAccessor.IsFileExist("none.txt"));
        Assert.Equal(QueryFileResult.eFailed, UFileAccessor.QueryFile("none.txt", out var path, out int offset));
        // The path is filled in even when the lookup fails, so a caller must go by the result and
        // not by the path.
        Assert.Equal(Res("none.txt"), path);
        Assert.Equal(0, offset);
        Assert.Null(UFileReaderProxy.ReadBinaryRes("none"));
    }

    [Fact]
    public void Without_handlers_an_existing_file_is_found_at_offset_zero()
    {
        string full = mScope.Write("app/Data/Resources/a.bin", "ab");
        Assert.Equal(QueryFileResult.eOK, UFileAccessor.QueryFile("a.bin", out var path, out int offset));
        Assert.Equal((full, 0), (path, offset));
        Assert.Equal("ab"u8.ToArray(), UFileAccessor.ReadBinaryFile("a.bin"));
    }

    [Fact]
    public void Text_reads_honour_a_byte_order_mark()
    {
        string utf16 = Res("utf16.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(utf16)!);
        // The two flags choose little-endian order and a leading byte order mark (FF FE); the
        // UTF-8 files are written with and without theirs (EF BB BF). The non-ASCII letters would
        // come out changed under a wrong decoding, and the comparison also fails if the mark stays
        // in the string.
        File.WriteAllText(utf16, "Grüße €", new UnicodeEncoding(false, true));
        File.WriteAllText(Res("utf8bom.txt"), "Grüße €", new UTF8Encoding(true));
        File.WriteAllText(Res("utf8.txt"), "Grüße €", new UTF8Encoding(false));

        Assert.Equal("Grüße €", UFileAccessor.ReadStringFile("utf16.txt"));
        Assert.Equal("Grüße €", UFileAccessor.ReadStringFile("utf8bom.txt"));
        Assert.Equal("Grüße €", UFileAccessor.ReadStringFile("utf8.txt"));
    }

    /// <summary>
    /// The exception is caught and logged, and the read yields null. For text that differs from a
    /// missing file, which reads as an empty string.
    /// </summary>
    [Fact]
    public void A_throwing_read_handler_gives_null_and_two_debug_lines()
    {
        delegate_ReadBinary binary = _ => throw new IOException("disk gone");
        delegate_ReadString text = _ => throw new IOException("disk gone");
        UFileReaderProxy.RegisterReadFileHandler(null, binary, text, null);
        UFileReaderProxy.RegisterReadResHandler(null, binary, text);

        foreach (var read in new Func<object?>[]
        {
            () => UFileAccessor.ReadBinaryFile("a"),
            () => UFileAccessor.ReadStringFile("a"),
            () => UFileReaderProxy.ReadBinaryRes("a"),
            () => UFileReaderProxy.ReadStringRes("a"),
        })
        {
            // A new capture for each read keeps the count of two lines per read.
            using var log = new LogCapture();
            Assert.Null(read());
            Assert.Equal(2, log.Lines.Count);
            Assert.All(log.Lines, l => Assert.Equal(ELogType.eLT_Debug, l.Type));
            Assert.Equal("[Debug]:Exception:disk gone\n", log.Lines[0].Msg);
            Assert.StartsWith("[Debug]:Call stack:", log.Lines[1].Msg);
        }
    }

    /// <summary>
    /// Unlike the reads, these two calls do not catch what a handler throws, so their callers see
    /// the exception itself.
    /// </summary>
    [Fact]
    public void Existence_and_query_handlers_that_throw_reach_the_caller()
    {
        UFileReaderProxy.RegisterReadFileHandler(_ => throw new InvalidOperationException("no"), null, null,
            (string p, out string r, out int o) => throw new InvalidOperationException("no"));
        Assert.Throws<InvalidOperationException>(() => UFileAccessor.IsFileExist("a"));
        Assert.Throws<InvalidOperationException>(() => UFileAccessor.QueryFile("a", out _, out _));
    }

    /// <summary>
    /// File and resource registration share one existence test, and the later call wins. With no
    /// query handler, QueryFile takes its result from that test, so x turns from eFailed to eOK
    /// although no such file was written.
    /// </summary>
    [Fact]
    public void Resource_registration_replaces_the_existence_test_of_file_queries()
    {
        UFileReaderProxy.RegisterReadFileHandler(_ => false, null, null, null);
        Assert.Equal(QueryFileResult.eFailed, UFileReaderProxy.QueryFile("x", out _, out _));
        UFileReaderProxy.RegisterReadResHandler(_ => true, null, null);
        Assert.Equal(QueryFileResult.eOK, UFileReaderProxy.QueryFile("x", out _, out _));

        // clearing brings the disk check back
        UFileReaderProxy.RegisterReadResHandler(null, null, null);
        Assert.Equal(QueryFileResult.eFailed, UFileReaderProxy.QueryFile("x", out _, out _));
    }

    [Fact]
    public void A_registered_query_handler_answers_queries()
    {
        UFileReaderProxy.RegisterReadFileHandler(null, null, null, (string p, out string r, out int o) =>
        {
            r = "packages/a.qpk";
            o = 128;
            // The disk lookups tested above answer eOK or eFailed, so seeing eEmpty shows that the
            // handler's result is passed on unchanged.
            return QueryFileResult.eEmpty;
        });
        Assert.Equal(QueryFileResult.eEmpty, UFileAccessor.QueryFile("x", out var path, out int offset));
        Assert.Equal(("packages/a.qpk", 128), (path, offset));
    }

    /// <summary>
    /// The key is a label handed back with the data, and the value is the name to read. With b
    /// missing the result has two pairs and kc moves to index 1, so entries must be matched by key
    /// and not by their position in the request.
    /// </summary>
    [Fact]
    public void LoadFiles_skips_names_that_cannot_be_read_and_keeps_the_order()
    {
        mScope.Write("app/Data/Resources/a", "A");
        mScope.Write("app/Data/Resources/c", "C");
        var result = UFileAccessor.LoadFiles(new List<KeyValuePair<string, string>>
        {
            new("ka", "a"), new("kb", "b"), new("kc", "c"),
        });
        Assert.Equal(new[] { "ka", "kc" }, result.Select(p => p.Key));
        Assert.Equal("C"u8.ToArray(), result[1].Value);
    }

    /// <summary>
    /// Built-in resources are asked for without their extension: GUI/Loading finds GUI/Loading.txt.
    /// </summary>
    [Fact]
    public void Built_in_resources_are_read_and_released()
    {
        mScope.WriteBuiltin("GUI/Loading.txt", "loading");
        Assert.Equal("loading", UFileReaderProxy.ReadStringRes("GUI/Loading"));
        Assert.Equal("loading"u8.ToArray(), UFileReaderProxy.ReadBinaryRes("GUI/Loading"));

        // released: a changed file is read anew
        mScope.WriteBuiltin("GUI/Loading.txt", "again");
        Assert.Equal("again", UFileReaderProxy.ReadStringRes("GUI/Loading"));
    }

    /// <summary>
    /// Missing text falls back to an empty string and one error line, while a missing binary
    /// resource gives null.
    /// </summary>
    [Fact]
    public void A_missing_built_in_text_logs_an_error_and_reads_empty()
    {
        using var log = new LogCapture();
        Assert.Equal("", UFileReaderProxy.ReadStringRes("Nothing/Here"));
        var line = Assert.Single(log.Lines);
        Assert.Equal((ELogType.eLT_Error, "[Error]:LoadResource: Can not find Nothing/Here"), line);
    }

    [Fact]
    public void Memory_stream_of_a_missing_file_is_null_with_a_debug_line()
    {
        using var log = new LogCapture();
        Assert.Null(UFileReaderProxy.ReadFileAsMemoryStream("/nowhere/x"));
        Assert.Equal((ELogType.eLT_Debug, "[Debug]:ReadFileAsMemoryStream failed:/nowhere/x\n"), Assert.Single(log.Lines));

        string full = mScope.Write("m.bin", "mem");
        using var ms = UFileReaderProxy.ReadFileAsMemoryStream(full)!;
        Assert.Equal(3, ms.Length);
    }

    /// <summary>
    /// The flag includes subfolders: without it only a.xml is listed, with it sub/b.xml as well. A
    /// missing folder throws instead of giving an empty list.
    /// </summary>
    [Fact]
    public void Directory_listing_reads_the_real_folder_with_full_paths()
    {
        mScope.Write("app/Data/Resources/lv/a.xml", "");
        mScope.Write("app/Data/Resources/lv/sub/b.xml", "");
        Assert.Equal(new[] { Res("lv/a.xml") }, UFileAccessor.GetFileNamesByDirectory("lv", false));
        Assert.Equal(2, UFileAccessor.GetFileNamesByDirectory("lv", "*.xml", true).Length);
        Assert.Throws<DirectoryNotFoundException>(() => UFileAccessor.GetFileNamesByDirectory("missing", false));
    }

    /// <summary>
    /// An expected path with a leading slash is relative to the scope's folder. On the desktop the
    /// query joins the name to the resource folder, while on Android the name comes back as it was
    /// given.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, "bundles/a.u", "/app/Data/Resources/bundles/a.u")]
    [InlineData(PlatformCode.Android, "bundles/a.u", "bundles/a.u")]
    public void Wiring_points_the_other_readers_at_the_gateway(PlatformCode platform, string name, string expectedQuery)
    {
        mScope.Platform.Platform = platform;
        mScope.Write("app/Data/Resources/x.bin", "xyz");
        mScope.Write("app/Data/Program/s.lua", "s");
        mScope.WriteBuiltin("lib/m.lua", "m");
        UFileWiring.Install();

        Assert.Equal("xyz"u8.ToArray(), UMD5.mReadBinaryFile!("x.bin"));
        Assert.Equal("xyz"u8.ToArray(), BundleFile.mReadBinaryFile!("x.bin"));
        Assert.Equal(mScope.Folder + "/app/Data/Resources", BundleFile.mResourceFolder);
        Assert.Equal("s"u8.ToArray(), ULuaEnv.ScriptReader("s.lua"));
        Assert.Equal("m"u8.ToArray(), ULuaEnv.ResourceReader("lib/m"));

        ULoadThread.mQueryFile!(name, out var path, out int offset);
        Assert.Equal(expectedQuery.StartsWith('/') ? mScope.Folder + expectedQuery : expectedQuery, path);
        Assert.Equal(0, offset);
    }
}
