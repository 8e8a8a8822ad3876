/*
 * Checks how table classes derived from UGameData fill their DataMap from XML rows, how
 * GameDataControler loads many tables with progress, and how ULevelData maps level files. Reading
 * DataMap triggers the load: the run mode gives the file name, the rows are converted to objects
 * keyed by ID, and the result is kept for later reads. Those maps and the loader are static, so
 * every test starts and ends with Reset and runs in its own GatewayScope. Failures show up as log
 * lines and missing rows, not as exceptions.
 */
using Vantor.Data;
using Vantor.Tests.Support;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class GameDataTests : IDisposable
{
    static readonly string kCameraAnim = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "fixtures", "CameraAnim.xml"));

    GatewayScope mScope = new();

    public GameDataTests() => Reset();

    public void Dispose()
    {
        Reset();
        mScope.Dispose();
    }

    /// <summary>
    /// Setting a map to null makes its next read load again; without it a table from an earlier
    /// test would be returned.
    /// </summary>
    static void Reset()
    {
        GameDataControler.ResetForTests();
        UCameraAnimData.DataMap = null!;
        ULevelData.mDataMap = null;
    }

    /// <summary>
    /// Swaps the run mode within a test. Reset comes last, so that the loader created afterwards
    /// takes its settings from the new scope.
    /// </summary>
    void Scope(bool develop, bool publish = false)
    {
        mScope.Dispose();
        mScope = new GatewayScope(develop, publish);
        Reset();
    }

    [Fact]
    public void Camera_shake_rows_set_properties_from_columns_of_exactly_their_name()
    {
        mScope.WriteBuiltin("data/xml/CameraAnim.xml", kCameraAnim);
        using var log = new LogCapture();
        var map = UCameraAnimData.DataMap;

        // the third row's RateZ "fast" ends the reading; the rows before it stay
        Assert.Equal(new[] { 1, 2 }, map.Keys);
        var one = map[1];
        Assert.Equal((1, 0.5f, 10, 3), (one.ID, one.SwingX, one.RateX, one.Priority));
        var two = map[2];
        Assert.Equal((2, 0f, 0.25f, 4), (two.ID, two.SwingX, two.SwingY, two.RateY));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("[Error]:FormatData Error: data/xml/CameraAnim  ", line.Msg);

        // read once: a changed file is not read again
        mScope.WriteBuiltin("data/xml/CameraAnim.xml", "<t/>");
        Assert.Same(map, UCameraAnimData.DataMap);
    }

    [Theory]
    [InlineData(true, false, "data/xml/CameraAnim")]
    [InlineData(false, false, "data/xml/CameraAnim.xml")]
    [InlineData(false, true, "{outer}data/xml/CameraAnim.xml")]
    public void Camera_shake_file_name_follows_the_run_mode(bool develop, bool outer, string expected)
    {
        Scope(develop);
        // The outer folder has to exist before the first read of DataMap, because the loader's
        // choice between outer and built-in data depends on it.
        if (outer)
            Directory.CreateDirectory(mScope.Folder + "/packaged/data");
        using var log = new LogCapture();
        Assert.Empty(UCameraAnimData.DataMap);
        // The temp folder is not known when the attributes are written, so a marker is replaced
        // here.
        string file = expected.Replace("{outer}", mScope.Folder + "/packaged/");
        Assert.Contains(log.Lines, l => l.Msg == "[Error]:File not exist: " + file);
        Assert.Equal(outer, GameDataControler.Instance.mIsUseOutterConfig);
    }

    [Fact]
    public void Outer_configuration_folder_is_read_by_full_path()
    {
        Directory.CreateDirectory(mScope.Folder + "/packaged/data/xml");
        // The column RateX_i fills the property RateX: the type suffix is not part of the property
        // name.
        mScope.Write("packaged/data/xml/CameraAnim.xml", "<t><r><ID>5</ID><RateX_i>2</RateX_i></r></t>");
        Assert.Equal(2, UCameraAnimData.DataMap[5].RateX);
    }

    /// <summary>
    /// A bad key is stricter than a bad value: 12a discards the whole table, including row 1, which
    /// was fine.
    /// </summary>
    [Fact]
    public void A_bad_key_leaves_the_table_empty()
    {
        mScope.WriteBuiltin("data/xml/CameraAnim.xml", "<t><r><ID>1</ID></r><r><ID>12a</ID></r></t>");
        using var log = new LogCapture();
        Assert.Empty(UCameraAnimData.DataMap);
        Assert.StartsWith("[Error]:Load Int Map Error: data/xml/CameraAnim ", Assert.Single(log.Lines).Msg);
    }

    [Fact]
    public void Rows_read_before_the_text_breaks_are_not_kept()
    {
        // rows are converted while the file is read: row 2 fails to convert and the text breaks after it,
        // and the broken text decides, as when the whole file is read first
        mScope.WriteBuiltin("data/xml/CameraAnim.xml", "<t><r><ID>1</ID><RateX_i>2</RateX_i></r><r><ID>2</ID><RateX_i>x</RateX_i></r><r><ID>3</ID></t>");
        using var log = new LogCapture();
        Assert.Empty(UCameraAnimData.DataMap);
        // Row 2's conversion error stays unreported, and the broken text is logged as if the file
        // did not exist.
        Assert.DoesNotContain(log.Lines, l => l.Msg.Contains("FormatData Error"));
        Assert.Contains(log.Lines, l => l.Msg == "[Error]:File not exist: data/xml/CameraAnim");
    }

    public class UNoFileData : UGameData<UNoFileData>
    {
        public int Hp { get; set; }
    }

    [Fact]
    public void A_table_class_without_a_file_name_gets_an_empty_table_that_stays()
    {
        var map = UNoFileData.DataMap;
        Assert.Empty(map);
        // The same object comes back, so the empty result is kept and not built on each read.
        Assert.Same(map, UNoFileData.DataMap);
    }

    public class UStaticColumnData : UGameData<UStaticColumnData>
    {
        /// <summary>
        /// The name is relative to the data folder and has no extension: "xml/Static" is read from
        /// data/xml/Static.xml.
        /// </summary>
        public static string kFileName = "xml/Static";
        public static int Shared { get; set; }
        /// <summary>
        /// The value 7 tells a column that was absent from one that was written as 0.
        /// </summary>
        public int Hp { get; set; } = 7;
        public int ReadOnly => 1;
    }

    [Fact]
    public void Columns_reach_own_static_properties_and_missing_columns_keep_constructor_values()
    {
        mScope.WriteBuiltin("data/xml/Static.xml", "<t><r><ID>1</ID><Shared>42</Shared></r><r><ID>2</ID><ReadOnly>5</ReadOnly></r></t>");
        using var log = new LogCapture();
        var map = UStaticColumnData.DataMap;
        Assert.Equal(42, UStaticColumnData.Shared);
        Assert.Equal(7, map[1].Hp);
        // a column for a property that cannot be set ends the reading after row 1
        Assert.Equal(new[] { 1 }, map.Keys);
        Assert.StartsWith("[Error]:FormatData Error: data/xml/Static  ", Assert.Single(log.Lines).Msg);
    }

    [Fact]
    public void Bulk_preload_reads_registered_classes_in_order_and_reports_progress()
    {
        mScope.WriteBuiltin("data/xml/CameraAnim.xml", "<t><r><ID>1</ID><Priority_i>9</Priority_i></r></t>");
        var progress = new List<(int, int)>();
        bool finished = false;
        // The registry is static, so the finally block below takes the class out again even if the
        // preload throws.
        UTableRegistry.Register<UNoFileData>();
        try
        {
            GameDataControler.Init((d, t) => progress.Add((d, t)), () => finished = true);
        }
        finally
        {
            UTableRegistry.Unregister(typeof(UNoFileData));
        }
        // Init has finished by the time it returns, so the results can be checked without waiting.
        Assert.True(finished);
        // the nested test class is outside "Vantor.Data", so only the camera shakes are listed
        Assert.Equal(new[] { (1, 1) }, progress);
        Assert.Equal(9, UCameraAnimData.DataMap[1].Priority);
        Assert.Contains(typeof(UCameraAnimData), UTableRegistry.Types);
    }

    [Fact]
    public void The_loader_starts_with_the_scene_data_record_loaded_first_and_kept_out_of_the_discovered_tables()
    {
        Assert.Equal([typeof(USceneData)], GameDataControler.Instance.mDefaultData);
        var progress = new List<(int, int)>();
        // The finished callback may be null.
        GameDataControler.Init((d, t) => progress.Add((d, t)), null);
        // the discovered list holds the camera shakes only: the scene data is not listed a second time
        Assert.Equal(new[] { (1, 1) }, progress);
    }

    [Fact]
    public void LoadData_skips_types_without_a_table_or_a_file_name()
    {
        var seen = new List<string>();
        var progress = new List<(int, int)>();
        GameDataControler.Instance.LoadData(new List<Type> { typeof(UNoFileData), typeof(string), typeof(UCameraAnimData) },
            (path, dic, row) => { seen.Add(path); return Activator.CreateInstance(dic)!; },
            (d, t) => progress.Add((d, t)));
        Assert.Equal(new[] { "data/xml/CameraAnim" }, seen);
        // Skipped types still count, so progress reaches 3 of 3 although only one table was
        // loaded.
        Assert.Equal(new[] { (1, 3), (2, 3), (3, 3) }, progress);
    }

    /// <summary>
    /// Only table row classes may be registered; string is turned away at once with an
    /// ArgumentException.
    /// </summary>
    [Fact]
    public void Registry_refuses_classes_that_are_no_rows()
        => Assert.Throws<ArgumentException>(() => UTableRegistry.Register(typeof(string)));

    [Fact]
    public void Level_map_is_keyed_by_bare_file_names_of_xml_files()
    {
        // Settles the resource folder before the level files are written beneath it.
        _ = USystemConfig.ResourceFolder;
        mScope.Write("app/Data/Resources/Data/xml/level/yard.xml", "<level scene=\"Yard01\"><entities/></level>");
        mScope.Write("app/Data/Resources/Data/xml/level/broken.xml", "<level");
        mScope.Write("app/Data/Resources/Data/xml/level/notes.txt", "x");
        mScope.Write("app/Data/Resources/Data/xml/level/sub/deep.xml", "<level scene=\"Deep\"/>");

        using var log = new LogCapture();
        var map = ULevelData.DataMap;
        // The text file and the one in the subfolder are left out, while the broken level keeps
        // its key with no scene. The keys are sorted because a directory listing has no guaranteed
        // order.
        Assert.Equal(new[] { "broken", "yard" }, map.Keys.Order());
        Assert.Equal("Yard01", map["yard"].mScene);
        Assert.Null(map["broken"].mScene);
        Assert.Empty(map["yard"].mEntities);
    }

    [Fact]
    public void A_missing_level_folder_gives_an_empty_level_map_with_an_error()
    {
        using var log = new LogCapture();
        // The missing folder must be reported in the log and not thrown to whoever reads the map.
        Assert.Empty(ULevelData.DataMap);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error);
    }
}
