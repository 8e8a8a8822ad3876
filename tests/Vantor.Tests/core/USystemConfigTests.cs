/*
 * Checks how USystemConfig loads, saves and derives paths from the settings record ULocalSetting.
 * The class under test keeps its state in statics, so each test runs inside a GatewayScope with
 * its own folder, and the "Static" collection keeps these tests from running beside others that
 * share such state. A test places a settings text in the scope or sets mode and platform, then
 * triggers the load or reads a path, and finally compares record values, folder names or captured
 * log lines. Some results are settled by their first read, so setup has to come before it.
 */
using Vantor.Data;
using Vantor.Engine.Platform;
using Vantor.Tests.Support;

namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class USystemConfigTests : IDisposable
{
    /// <summary>
    /// The fixtures are looked up beside the test binaries, so they have to be copied to the build
    /// output.
    /// </summary>
    static readonly string kFixtures = Path.Combine(AppContext.BaseDirectory, "core", "fixtures");

    /// <summary>
    /// Not readonly, because the run mode test swaps it for a scope with other flags. The test
    /// framework creates a new instance of the class per test, so no scope is shared.
    /// </summary>
    GatewayScope mScope = new();

    public void Dispose() => mScope.Dispose();

    /// <summary>
    /// Stores the chosen fixture under the name the loader asks for. Call it before Init or
    /// LoadConfig, since those do the reading.
    /// </summary>
    void UseFixture(string name) => mScope.WriteBuiltin("SystemConfig.xml", File.ReadAllText(Path.Combine(kFixtures, name)));

    [Fact]
    public void Fixture_loads_into_the_record_and_publish_mode_uses_the_outer_folder()
    {
        UseFixture("SystemConfig_publish.xml");
        Assert.True(USystemConfig.Init());
        var s = USystemConfig.Instance;

        Assert.False(s.IsDevelopMode);
        Assert.True(s.IsPublishMode);
        Assert.Equal(500, s.LuaGCTick);
        Assert.Equal("Script/boot.lua", s.MainGame);
        Assert.Equal(new[] { "attempt to index", "timeout" }, s.Isthrow);
        Assert.Equal("dir1.example.net", s.DirAddress_1);
        Assert.Equal(8081, s.DirPort_1);
        Assert.Equal(0.25f, s.MainTaskLimit);
        Assert.Equal(2173, s.TestOpID);

        string outer = mScope.Folder + "/packaged/";
        Assert.Equal(outer, USystemConfig.OutterPath);
        Assert.Equal(outer, USystemConfig.ResourceFolder);
        Assert.Equal(outer, USystemConfig.ScriptPath);
        Assert.Equal("file://" + outer, USystemConfig.AssetPath);
        Assert.Equal(".xml", USystemConfig.kCfgFileExtension);
    }

    [Fact]
    public void Elements_that_are_no_assignable_key_change_nothing()
    {
        UseFixture("SystemConfig_publish.xml");
        USystemConfig.LoadConfig();
        // "luagctick" differs only in case; the mask is read only
        Assert.Equal(500, USystemConfig.Instance.LuaGCTick);
        // Compared with a fresh record, so the test holds for whatever default the mask has.
        Assert.Equal(new ULocalSetting().CameraBlackCullMask, USystemConfig.Instance.CameraBlackCullMask);
    }

    /// <summary>
    /// Publish decides the folders even when develop is set too. With neither flag, resources come
    /// from the bundle folder of the platform while scripts stay in the program folder; editor and
    /// player share win64.
    /// </summary>
    public static TheoryData<bool, bool, PlatformCode, string, string> RunModes => new()
    {
        // develop, publish, platform, resource folder, script folder (under the temp folder)
        { true, false, PlatformCode.DesktopPlayer, "/app/Data/Resources", "/app/Data/Program/" },
        { false, true, PlatformCode.DesktopPlayer, "/packaged/", "/packaged/" },
        { false, false, PlatformCode.DesktopPlayer, "/app/publish/AssetBundles/win64/", "/app/Data/Program/" },
        { true, true, PlatformCode.DesktopEditor, "/packaged/", "/packaged/" },
        { false, false, PlatformCode.DesktopEditor, "/app/publish/AssetBundles/win64/", "/app/Data/Program/" },
        { false, true, PlatformCode.Android, "/persistent/GameRes/", "/persistent/GameRes/" },
        { false, false, PlatformCode.Android, "/app/publish/AssetBundles/android/", "/app/Data/Program/" },
        { false, false, PlatformCode.IOS, "/app/publish/AssetBundles/ios/", "/app/Data/Program/" },
    };

    [Theory]
    [MemberData(nameof(RunModes))]
    public void Run_modes_give_their_folders(bool develop, bool publish, PlatformCode platform, string resources, string scripts)
    {
        // The scope from the field initializer is released before the next one sets up the shared
        // state, and Dispose later releases the replacement.
        mScope.Dispose();
        mScope = new GatewayScope(develop, publish, platform);
        Assert.Equal(mScope.Folder + resources, USystemConfig.ResourceFolder);
        Assert.Equal(mScope.Folder + scripts, USystemConfig.ScriptPath);
        // The extension follows the develop flag alone: the row with both flags set has publish
        // folders but still an empty extension.
        Assert.Equal(develop ? "" : ".xml", USystemConfig.kCfgFileExtension);
    }

    /// <summary>
    /// The folder is kept after the first read, so a later change of mode has no effect until the
    /// settings are reset. Tests that need another mode must choose it before reading the folder.
    /// </summary>
    [Fact]
    public void Resource_folder_is_fixed_by_its_first_read()
    {
        string first = USystemConfig.ResourceFolder;
        USystemConfig.Instance.IsPublishMode = true;
        Assert.Equal(first, USystemConfig.ResourceFolder);
    }

    [Theory]
    [InlineData(PlatformCode.Android, true, "/packaged/")]
    [InlineData(PlatformCode.IOS, true, "/packaged/")]
    [InlineData(PlatformCode.DesktopPlayer, true, "file:///packaged/")]
    [InlineData(PlatformCode.Android, false, "/app/Data/AssetBundles/android/")]
    [InlineData(PlatformCode.IOS, false, "/app/Data/AssetBundles/ios/")]
    [InlineData(PlatformCode.DesktopEditor, false, "file:///app/Data/AssetBundles/win64/")]
    public void Asset_path_per_platform_and_mode(PlatformCode platform, bool publish, string expected)
    {
        // The scope stays and only the platform and the flag change, both before the test reads
        // the path.
        mScope.Platform.Platform = platform;
        USystemConfig.Instance.IsPublishMode = publish;
        string path = USystemConfig.AssetPath;
        if (expected.StartsWith("file://", StringComparison.Ordinal))
            Assert.Equal("file://" + mScope.Folder + expected["file://".Length..], path);
        else
            Assert.Equal(mScope.Folder + expected, path);
    }

    /// <summary>
    /// The answer is worked out again on each read, unlike the resource folder: creating the data
    /// folder turns it on, and switching to the editor turns it off within the same test.
    /// </summary>
    [Fact]
    public void Outer_config_is_used_when_the_outer_folder_has_data_except_in_the_editor()
    {
        Assert.False(USystemConfig.IsUseOutterConfig);
        Directory.CreateDirectory(mScope.Folder + "/packaged/data");
        Assert.True(USystemConfig.IsUseOutterConfig);
        mScope.Platform.Platform = PlatformCode.DesktopEditor;
        Assert.False(USystemConfig.IsUseOutterConfig);
    }

    [Fact]
    public void Bad_value_stops_the_filling_and_later_keys_keep_their_defaults()
    {
        UseFixture("SystemConfig_bad_value.xml");
        using var log = new LogCapture();
        USystemConfig.LoadConfig();
        var s = USystemConfig.Instance;

        // These two keys were filled before the bad value was met and keep what the file gave
        // them.
        Assert.True(s.IsEnableSDK);
        Assert.Equal(41, s.InnerVersion);
        // From here the filling has stopped: the tick stays at its default of 1000 instead of the
        // 500 that the publish fixture sets.
        Assert.Equal(1000, s.LuaGCTick);
        Assert.Equal("Script/main.lua", s.MainGame);
        Assert.Equal(2173, s.TestOpID);
        // The conversion error is caught and logged once; LoadConfig itself does not throw, and
        // the partly filled record stays in use.
        var line = Assert.Single(log.Lines, l => l.Type == ELogType.eLT_Error);
        Assert.StartsWith("[Error]:load xml error: System.FormatException", line.Msg);
    }

    [Fact]
    public void Missing_settings_file_gives_the_defaults_and_logs_the_missing_resource()
    {
        using var log = new LogCapture();
        // After the reset the next read of Instance loads again. The platform is assigned before
        // that read, and no settings file was written to this scope, so the load has to fall back
        // to the defaults.
        USystemConfig.ResetForTests();
        USystemConfig.Platform = mScope.Platform;
        var s = USystemConfig.Instance;

        Assert.True(s.IsDevelopMode);
        Assert.Equal(1000, s.LuaGCTick);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg == "[Error]:LoadResource: Can not find SystemConfig");
    }

    /// <summary>
    /// The missing file is logged while Instance is still loading, and the sink then asks for
    /// Instance again. That nested read must return a default record at once, not start a second
    /// load or return null.
    /// </summary>
    [Fact]
    public void A_log_sink_reading_the_settings_during_the_first_load_sees_the_defaults()
    {
        var previous = ULogger.mOutput;
        var seen = new List<bool>();
        ULogger.mOutput = (_, _) => seen.Add(USystemConfig.Instance.IsEnableLogWindow);
        try
        {
            USystemConfig.ResetForTests();
            USystemConfig.Platform = mScope.Platform;
            Assert.NotNull(USystemConfig.Instance);
        }
        finally
        {
            // The sink is static, so it is put back even when the test fails; otherwise later
            // tests would log into this list.
            ULogger.mOutput = previous;
        }
        // Exactly one entry shows that one line was logged and that the nested read did not set
        // off further loads.
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void Malformed_settings_text_warns_and_gives_all_defaults()
    {
        using var log = new LogCapture();
        // The root element is not closed. The 5 was readable before the text broke, yet it is
        // dropped with the rest and the default 1000 remains.
        var s = USystemConfig.LoadXMLText<ULocalSetting>("<root><LuaGCTick>5</LuaGCTick>");

        Assert.NotNull(s);
        Assert.Equal(1000, s!.LuaGCTick);
        // Two messages are expected: a warning from the parser and an error from the loader that
        // got no tree back.
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.StartsWith("[Warn]:parser xml error ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.StartsWith("[Error]:load xml error: ", StringComparison.Ordinal));
        Assert.Null(USystemConfig.LoadXMLText<ULocalSetting>(""));
    }

    [Fact]
    public void Saving_the_defaults_writes_every_assignable_key_in_order()
    {
        string path = mScope.Folder + "/out/SystemConfig.xml";
        USystemConfig.Instance = new ULocalSetting();
        USystemConfig.SaveConfig(path);

        var root = UXMLParser.LoadXML(File.ReadAllText(path))!;
        var children = root.Children!;
        Assert.Equal("root", root.Tag);
        // One element per assignable property. Adding or removing such a property of ULocalSetting
        // changes this count, and the first and last tags pin the order.
        Assert.Equal(79, children.Count);
        Assert.Equal(("IsDevelopMode", "True"), (children[0].Tag, children[0].Text));
        Assert.Equal("CameraBlackCullMaskName", children[^1].Tag);
        Assert.DoesNotContain(children, c => c.Tag is "CameraBlackCullMask" or "CameraBlackCullMaskNames");

        // Single throws when a tag is missing or occurs twice, so each lookup also checks
        // uniqueness. An empty element has null text, which is read as "".
        string Text(string tag) => children.Single(c => c.Tag == tag).Text ?? "";
        Assert.Equal("False", Text("IsPublishMode"));
        Assert.Equal("0.5", Text("ShiedAlpha"));
        Assert.Equal("1200", Text("UICacheIntervalTime"));
        Assert.Equal("2.5", Text("autoRotateSpeed"));
        // This list is joined with semicolons and has 24 entries, while the file types further
        // down are joined with commas.
        Assert.Equal("0;0;0;0;1;1;1;1;1;1;1;1;1;2;2;2;2;2;2;2;2;2;0;0", Text("DefaultDirAddressIDByTimeZone"));
        Assert.Equal("", Text("Isthrow"));
        Assert.Equal("Standard", Text("IgnoreBuiltinShaders"));
        Assert.Equal("", Text("DirAddress_1"));
        Assert.Equal(20, Text("DefaultExportableFileType").Split(',').Length);
    }

    [Fact]
    public void Saved_defaults_read_back_equal_except_where_the_store_rules_change_a_value()
    {
        string path = mScope.Folder + "/out/SystemConfig.xml";
        var defaults = new ULocalSetting();
        USystemConfig.Instance = defaults;
        USystemConfig.SaveConfig(path);
        var back = USystemConfig.LoadXMLText<ULocalSetting>(File.ReadAllText(path))!;

        // Walking the properties by reflection means that a property added later is compared
        // without touching this test; only the two named cases may differ.
        foreach (var p in typeof(ULocalSetting).GetProperties())
        {
            object? expected = p.GetValue(defaults), actual = p.GetValue(back);
            switch (p.Name)
            {
                case nameof(ULocalSetting.ZonesURLPattern):
                    // the element store unescapes "&amp;" once more
                    Assert.Equal("http://{0}/DirServer/getListsInfoServlet?versionId={1}&openId={2}", actual);
                    break;
                case nameof(ULocalSetting.Punctuation):
                    // an empty element has no text
                    Assert.Null(actual);
                    break;
                default:
                    // Lists are compared by content, because the record read back holds its own
                    // list object.
                    if (expected is List<string> list)
                        Assert.Equal(list, (List<string>)actual!);
                    else
                        Assert.Equal(expected, actual);
                    break;
            }
        }
    }

    /// <summary>
    /// The shipped settings must match what SaveConfig writes for this record. Changing a default,
    /// the property order or the layout therefore means writing the shipped file again.
    /// </summary>
    [Fact]
    public void Built_in_settings_of_the_sample_game_are_the_default_record_with_the_log_window_on_in_the_saved_layout()
    {
        // the sample game is a development build: its one change from the defaults is the developer log window
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BuiltinResources", "SystemConfig.xml"));
        string path = mScope.Folder + "/out/SystemConfig.xml";
        USystemConfig.Instance = new ULocalSetting { IsEnableLogWindow = true };
        USystemConfig.SaveConfig(path);
        // Line endings are made equal first, so the platform or the checkout settings cannot fail
        // the comparison.
        Assert.Equal(File.ReadAllText(path).ReplaceLineEndings(), shipped.ReplaceLineEndings());

        var s = USystemConfig.LoadXMLText<ULocalSetting>(shipped)!;
        Assert.True(s.IsDevelopMode);
        Assert.False(s.IsPublishMode);
        // Makes sure the log window really differs from the default; if the default became true,
        // the text comparison alone would still pass.
        Assert.False(new ULocalSetting().IsEnableLogWindow);
    }
}
