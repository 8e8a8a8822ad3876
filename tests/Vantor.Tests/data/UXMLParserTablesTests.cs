/*
 * Checks how UXMLParser turns XML tables into dictionaries and where it fetches its text from.
 * Integer tables are read from fixture files, string tables from elements or resource names, and
 * the log lines are compared because warnings are how dropped rows and cells are reported.
 * GatewayScope supplies the folders and the development-mode switch that decides between built-in
 * resources and the resource folder.
 */
using Vantor.Data;
using Vantor.Tests.Support;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class UXMLParserTablesTests : IDisposable
{
    /// <summary>
    /// Resolved from the folder of the running test assembly, so the fixtures must be copied to the
    /// output.
    /// </summary>
    static readonly string kFixtures = Path.Combine(AppContext.BaseDirectory, "data", "fixtures");

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own scope, ended by
    /// Dispose.
    /// </summary>
    readonly GatewayScope mScope = new();

    public void Dispose() => mScope.Dispose();

    /// <summary>
    /// Forward slashes are needed because the path is compared as part of log messages.
    /// </summary>
    static string Fixture(string name) => Path.Combine(kFixtures, name).Replace('\\', '/');

    [Fact]
    public void Int_table_cuts_type_marks_trims_cells_and_warns_about_duplicates()
    {
        using var log = new LogCapture();
        string file = Fixture("table_rows.xml");
        Assert.True(UXMLParser.LoadIntMap(file, true, out var map));

        // Compared in order, so rows come out in file order. The repeated 7 and the empty row add
        // no entry.
        Assert.Equal(new[] { 7, 12, -3 }, map!.Keys);
        var first = map[7];
        // The mark is cut from a name such as hp_f, but _i stays whole, as cutting it would leave
        // no name. An empty cell is kept as an empty string.
        Assert.Equal(new[] { "name", "hp", "_i", "empty" }, first.Keys);
        // The first cell wins: hp is already 12 when hp_f with 3.5 cuts down to the same name, so
        // the later one is dropped with a warning.
        Assert.Equal(("Gob", "12", "2", ""), (first["name"], first["hp"], first["_i"], first["empty"]));
        // A row holding only its key is valid and gives an empty dictionary, unlike a row with no
        // cells at all.
        Assert.Empty(map[12]);
        // Column names keep their case, so this row is read by Name where the first uses name.
        Assert.Equal("lower", map[-3]["Name"]);

        var lines = log.Lines.Select(l => l.Msg).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("[Warn]:Key hp_f already exist, index 0 of <hp_f>3.5</hp_f>", lines[0]);
        Assert.Equal($"[Warn]:Key 7 already exist, in {file}.", lines[1]);
        Assert.Equal($"[Warn]:empty row in row NO.4 of {file}", lines[2]);
    }

    /// <summary>
    /// No partial table is handed out: one unreadable key gives false, a null map and a single
    /// error.
    /// </summary>
    [Fact]
    public void A_bad_key_fails_the_whole_table()
    {
        using var log = new LogCapture();
        string file = Fixture("table_bad_key.xml");
        Assert.False(UXMLParser.LoadIntMap(file, true, out var map));
        Assert.Null(map);
        var line = Assert.Single(log.Lines);
        Assert.Equal(ELogType.eLT_Error, line.Type);
        Assert.StartsWith($"[Error]:Load Int Map Error: {file} ", line.Msg);
    }

    /// <summary>
    /// Both cases end in the same error, so a caller can't tell them apart by the result. Only the
    /// unparsable file logs a parser warning first.
    /// </summary>
    [Fact]
    public void A_missing_or_unparsable_file_is_reported_as_not_existing()
    {
        using (var log = new LogCapture())
        {
            Assert.False(UXMLParser.LoadIntMap("/nowhere/t.xml", true, out var map));
            Assert.Null(map);
            Assert.Equal("[Error]:File not exist: /nowhere/t.xml", Assert.Single(log.Lines).Msg);
        }
        using (var log = new LogCapture())
        {
            string bad = mScope.Write("bad.xml", "<table><row>");
            Assert.False(UXMLParser.LoadIntMap(bad, true, out _));
            Assert.StartsWith("[Warn]:parser xml error ", log.Lines[0].Msg);
            Assert.Equal("[Error]:File not exist: " + bad, log.Lines[1].Msg);
        }
    }

    [Fact]
    public void String_table_keeps_tags_and_trims_keys()
    {
        // The padded key trims to a, so the second row is a duplicate and the first value, 1,
        // stays. Unlike the integer table, hp_i keeps its mark.
        var xml = UXMLParser.LoadXML("<t><r><k> a </k><hp_i>1</hp_i></r><r><k>a</k><hp_i>2</hp_i></r></t>")!;
        using var log = new LogCapture();
        var map = UXMLParser.LoadMap(xml);
        Assert.Equal("1", map["a"]["hp_i"]);
        Assert.StartsWith("[Warn]:Key a already exist, in <t>", Assert.Single(log.Lines).Msg);

        // String tables raise on an empty row or an empty key, where the integer table only warns
        // about an empty row and goes on.
        Assert.ThrowsAny<Exception>(() => UXMLParser.LoadMap(UXMLParser.LoadXML("<t><r/></t>")!));
        Assert.ThrowsAny<Exception>(() => UXMLParser.LoadMap(UXMLParser.LoadXML("<t><r><k/></r></t>")!));
    }

    [Fact]
    public void String_table_files_answer_false_or_raise_as_their_form_says()
    {
        // Development mode makes the built-in file below the source; it is stored with .xml but
        // asked for without it.
        mScope.Setting.IsDevelopMode = true;
        mScope.WriteBuiltin("data/names.xml", "<t><r><k>a</k><v>1</v></r></t>");
        var parser = new UXMLParser();

        Assert.True(parser.LoadMap("data/names", out Dictionary<string, Dictionary<string, string>>? map));
        Assert.Equal("1", map!["a"]["v"]);
        Assert.Equal("1", parser.LoadMap("data/names", out string key)["a"]["v"]);
        Assert.Equal("names", key);

        using var log = new LogCapture();
        Assert.False(parser.LoadMap("data/none", out map));
        Assert.Null(map);
        // The key is the last part of the path and is set before loading, so the caller's variable
        // holds none even though the call throws.
        Assert.ThrowsAny<Exception>(() => parser.LoadMap("data/none", out key));
        Assert.Equal("none", key);
    }

    [Fact]
    public void Text_comes_from_built_in_resources_in_development_mode_and_from_the_resource_folder_otherwise()
    {
        _ = USystemConfig.ResourceFolder; // fixed at the development folder
        // The two sources hold different text under the same name, so each result shows which one
        // was read.
        mScope.WriteBuiltin("data/a.xml", "<from-builtin/>");
        mScope.Write("app/Data/Resources/data/a.xml", "<from-folder/>");

        mScope.Setting.IsDevelopMode = true;
        Assert.Equal("<from-builtin/>", UXMLParser.LoadText("data/a"));
        Assert.Equal("from-builtin", UXMLParser.Load("data/a")!.Tag);

        mScope.Setting.IsDevelopMode = false;
        Assert.Equal("<from-folder/>", UXMLParser.LoadText("data/a.xml"));
        Assert.Equal("<from-folder/>"u8.ToArray(), UXMLParser.LoadBytes("data/a.xml"));
        // Missing text is an empty string, while the missing element is null, so callers must test
        // for each differently.
        Assert.Equal("", UXMLParser.LoadText("data/none.xml"));
        Assert.Null(UXMLParser.Load("data/none.xml"));
    }

    [Fact]
    public void Outer_files_are_read_by_full_path_with_back_slashes_turned()
    {
        string full = mScope.Write("outer/data/t.xml", "<t/>");
        // Turns a path such as /tmp/a/t.xml into /tmp\a\t.xml: the leading slash is put back so
        // that the path stays rooted, and the loader has to turn the others.
        Assert.Equal("t", UXMLParser.LoadOutter(full.Replace('/', '\\').Replace("\\tmp", "/tmp"))?.Tag);
    }
}
