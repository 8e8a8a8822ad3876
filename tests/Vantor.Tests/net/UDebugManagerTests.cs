/*
 * Follows log lines from ULogger and EngineLog through the router that UDebugManager installs
 * while enabled: to the engine console, the in-memory list and the log files. RouterScope sets up
 * the host, a console capture and the manager component, and its Read flushes the queued lines
 * before it returns a file's text. The switches, the list, the sink and the script environment are
 * process-wide statics, so a scope must be disposed before the next one starts. The last tests
 * cover the log window's attachment and the statistics text.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;
using Vantor.Scripting;
using Vantor.Tests.Support;

namespace Vantor.Tests.Net;

/// <summary>
/// A host with the log router enabled on a platform, its log folder under a temporary resource folder, the
/// engine console captured and, when asked, a running script environment whose stack text is "lua-stack!".
/// </summary>
sealed class RouterScope : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, before the constructor body installs its own sink, so that
    /// Dispose can put the earlier one back.
    /// </summary>
    readonly Action<EngineLogLevel, string>? mPreviousSink = EngineLog.Sink;
    readonly ULuaEnv? mLua;
    /// <summary>
    /// Locked on each access, because lines can also come from worker threads.
    /// </summary>
    readonly List<(EngineLogLevel Level, string Text)> mConsole = new();

    public RouterScope(PlatformCode platform = PlatformCode.DesktopPlayer, bool lua = false, ULocalSetting? setting = null)
    {
        Gate = new GatewayScope(platform: platform);
        // Must be in place before the manager component is added below, since that enables the
        // router.
        if (setting != null)
            USystemConfig.Instance = setting;
        // These sizes come back in the statistics as whole gigabytes, 4 for system memory and 2
        // for graphics memory.
        Gate.Platform.SystemMemoryMB = 4096;
        Gate.Platform.GraphicsMemoryMB = 2048;
        EngineLog.Sink = (level, text) =>
        {
            lock (mConsole)
                mConsole.Add((level, text));
            // Called outside the lock, so a handler that flushes and reads a log file does not
            // hold up other threads that log. It runs before the logging call returns, which lets
            // a test see the state at that very moment.
            OnConsole?.Invoke(level, text);
        };
        Input = new ScriptedInput();
        Host = new GameHost(new HostOptions { Platform = Gate.Platform, Input = Input });
        if (lua)
        {
            mLua = new ULuaEnv(true);
            // The fixed answer takes the place of a real traceback, so tests can compare the whole
            // line exactly.
            mLua.DoString("w5n_global = { traceback = function() return 'lua-stack!' end }");
            UEngine.mLuaEnv = mLua;
        }
        // Emptied before the manager starts, because several tests count entries and leftovers
        // would be counted too.
        UDebugManager.mErrorInfoList.Clear();
        Object = new SceneObject(Host.World, "debug");
        Manager = Object.AddComponent<UDebugManager>();
    }

    public GatewayScope Gate { get; }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public SceneObject Object { get; }

    public UDebugManager Manager { get; }

    /// <summary>The script environment when asked for one.</summary>
    public ULuaEnv? Lua => mLua;

    /// <summary>Called for every console line as it is written.</summary>
    public Action<EngineLogLevel, string>? OnConsole { get; set; }

    public List<(EngineLogLevel Level, string Text)> Console
    {
        // Returns a copy, so a test can go through it while another thread is still logging.
        get { lock (mConsole) return mConsole.ToList(); }
    }

    public static string File(string name) => UFileAccessor.GetPath(name);

    /// <summary>The file's text once every queued line is written.</summary>
    public static string Read(string name)
    {
        UDebugManager.FlushLogs();
        // A missing file and an empty one both read as "", so tests that care about the difference
        // check for the file itself.
        return System.IO.File.Exists(File(name)) ? System.IO.File.ReadAllText(File(name)) : "";
    }

    /// <summary>The listed entries that carry the marker or come from the named test (its stack entries).</summary>
    public static List<SLogItem> Listed(string marker, string test) =>
        UDebugManager.mErrorInfoList.ToArray().Where(e => e.mMsg.Contains(marker) || e.mMsg.Contains(test)).ToList();

    public void Dispose()
    {
        // The host ends first, while the script environment and the log folder its components may
        // use still exist; the gateway goes last.
        Host.Dispose();
        UEngine.mLuaEnv = null;
        mLua?.Dispose();
        EngineLog.Sink = mPreviousSink;
        ULogger.mOutput = null;
        UDebugManager.mErrorInfoList.Clear();
        UDebugManager.DebugInfo = false;
        UDebugManager.ShowFPS = false;
        UDebugManager.LogTag = "";
        Gate.Dispose();
    }
}

[Collection("Static")]
public class UDebugManagerTests
{
    /// <summary>
    /// Accepts any text of two or more characters on one line that starts and ends with a
    /// non-blank, so the tests do not depend on the time format.
    /// </summary>
    const string kTime = @"\S.*\S";

    /// <summary>
    /// The last value says whether the script stack is expected. Warnings lose it on Android and
    /// IOS but keep it on the desktop, and the information line has none even there.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.Android, ELogType.eLT_Error, true)]
    [InlineData(PlatformCode.Android, ELogType.eLT_Assert, true)]
    [InlineData(PlatformCode.Android, ELogType.eLT_Warn, false)]
    [InlineData(PlatformCode.IOS, ELogType.eLT_Warn, false)]
    [InlineData(PlatformCode.DesktopPlayer, ELogType.eLT_Warn, true)]
    [InlineData(PlatformCode.DesktopPlayer, ELogType.eLT_Info, false)]
    public void Errors_and_assertions_carry_the_script_stack_everywhere_and_warnings_only_off_phones(PlatformCode platform, ELogType level, bool stack)
    {
        using var s = new RouterScope(platform, lua: true);
        switch (level)
        {
            case ELogType.eLT_Error: ULogger.Error("bad {0}", 1); break;
            case ELogType.eLT_Assert: ULogger.Assert(false, "bad {0}", 1); break;
            case ELogType.eLT_Warn: ULogger.Warn("bad {0}", 1); break;
            default: ULogger.Info("bad {0}", 1); break;
        }
        string prefix = level switch { ELogType.eLT_Error => "[Error]:", ELogType.eLT_Assert => "[Assert]:", ELogType.eLT_Warn => "[Warn]:", _ => "[Info]:" };
        // Exactly one console entry: the script stack is part of the line's text and not a line of
        // its own.
        var line = Assert.Single(s.Console);
        Assert.Equal(prefix + "bad 1" + (stack ? "\nLua Stack:\nlua-stack!" : ""), line.Text);
        // A failed assertion reaches the engine at error level; only its prefix tells it from an
        // error.
        var expected = level switch { ELogType.eLT_Warn => EngineLogLevel.Warning, ELogType.eLT_Info => EngineLogLevel.Info, _ => EngineLogLevel.Error };
        Assert.Equal(expected, line.Level);
    }

    [Fact]
    public void Without_a_script_environment_no_stack_is_added()
    {
        using var s = new RouterScope(lua: false);
        ULogger.Error("no env here");
        // The comparison is exact, so an empty "Lua Stack:" heading would fail as well.
        Assert.Equal("[Error]:no env here", s.Console.Single().Text);
    }

    [Fact]
    public void A_line_from_a_worker_thread_gets_no_script_stack_and_is_still_listed_and_written()
    {
        using var s = new RouterScope(lua: true);
        // The script environment exists here, so it is the calling thread alone that keeps the
        // stack out of the line.
        var worker = new Thread(() => ULogger.Error("from a worker"));
        worker.Start();
        worker.Join();
        Assert.Contains(s.Console, l => l.Text == "[Error]:from a worker");
        Assert.Contains(UDebugManager.mErrorInfoList.ToArray(), e => e.mType == ELogType.eLT_Error && e.mMsg == "[Error]:from a worker");
        // The newline directly after the message shows that no script stack was put between them
        // in the file either.
        Assert.Contains("[Error]:from a worker\n", RouterScope.Read(UEngine.kErrorLog));
    }

    [Fact]
    public void A_script_error_lists_itself_writes_its_block_then_goes_to_the_engine_log_as_an_error()
    {
        using var s = new RouterScope();
        // Set after the scope is built, because creating the manager resets the tag to "".
        UDebugManager.LogTag = "tag1";
        USystemConfig.Instance.InnerVersion = 77;
        // The method's name turns up in the managed call stack, which is how Listed finds stack
        // entries that do not contain the message.
        string test = nameof(A_script_error_lists_itself_writes_its_block_then_goes_to_the_engine_log_as_an_error);
        string? blockWhenEngineHeard = null;
        int listedWhenEngineHeard = -1;
        s.OnConsole = (_, text) =>
        {
            // Reads the file at the moment the engine console hears the line. Equality with the
            // final text further down proves that the block was complete by then and that the
            // engine's error added nothing to it.
            blockWhenEngineHeard = RouterScope.Read(UEngine.kScriptErrorLog);
            listedWhenEngineHeard = RouterScope.Listed("boom-7", test).Count;
        };
        ULogger.ScriptError("boom-{0}", 7);

        // the listed entries, in order: the script error and its stack, then the engine's error and its stack
        var listed = RouterScope.Listed("boom-7", test);
        Assert.Equal([5, 5, 4, 4], listed.Select(e => (int)e.mType));
        Assert.Equal("[Error]:boom-7", listed[0].mMsg);
        Assert.Equal("[Error]:boom-7", listed[2].mMsg);
        Assert.All(new[] { listed[1], listed[3] }, e => Assert.Contains(test, e.mMsg));
        // Only the script error and its stack were listed when the engine line came through; the
        // other two entries follow it.
        Assert.Equal(2, listedWhenEngineHeard);

        string block = RouterScope.Read(UEngine.kScriptErrorLog);
        Assert.Equal(block, blockWhenEngineHeard);
        // The block is a UTC header, the tag and inner version joined by a bar, the timed message
        // and the call stack. Singleline lets the last group run over the stack's many lines.
        var m = Regex.Match(block, @"^-=-=-UTC:(\d{4}-\d\d-\d\d \d\d:\d\d)-=-=-\ntag1\|77\n(\d{4}-\d\d-\d\d \d\d:\d\d) :\[Error\]:boom-7\nCall stack:\n(.+)\n$", RegexOptions.Singleline);
        Assert.True(m.Success, block);
        Assert.Contains(test, m.Groups[3].Value);
        var utc = DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // The stamp is cut to the minute, so it can lie almost a minute back without any delay;
        // the second minute leaves room for a slow run.
        Assert.InRange((DateTime.UtcNow - utc).TotalMinutes, 0, 2);
        // the uploader finds the entry and reads the same UTC date and hour from it
        int at = UMain.LastCompleteMarker(block);
        Assert.Equal(0, at);
        Assert.Equal(m.Groups[1].Value[..10], block.Substring(at + UMain.kScriptErrorMarker.Length, 10));
        // The marker takes 9 characters, the date 10 and the space 1, so the hour starts 20
        // characters after the marker's start.
        Assert.Equal(m.Groups[1].Value[11..13], block.Substring(at + 20, 2));

        string error = RouterScope.Read(UEngine.kErrorLog);
        Assert.Matches(new Regex("^" + kTime + @": \[tag1\] \[Error\]:boom-7\nCall stack:\n.*" + test + @".*\n$", RegexOptions.Singleline), error);
        Assert.Equal(EngineLogLevel.Error, s.Console.Single().Level);
    }

    [Fact]
    public void The_script_error_log_is_kept_between_runs_and_only_created_when_missing()
    {
        using var s = new RouterScope();
        // The log folder may not exist yet, and writing the earlier content needs it.
        Directory.CreateDirectory(Path.GetDirectoryName(RouterScope.File(UEngine.kScriptErrorLog))!);
        File.WriteAllText(RouterScope.File(UEngine.kScriptErrorLog), "earlier run\n");
        ULogger.ScriptError("again");
        string text = RouterScope.Read(UEngine.kScriptErrorLog);
        Assert.StartsWith("earlier run\n-=-=-UTC:", text);
        // One header for one script error: the block was appended once and the earlier text was
        // left in place.
        Assert.Equal(1, Regex.Matches(text, "-=-=-UTC:").Count);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(true, "t9")]
    [InlineData(false, "")]
    public void Engine_lines_are_listed_always_and_written_by_the_switches_with_the_tag_in_brackets_only_when_set(bool infoAndWarnings, string tag)
    {
        using var s = new RouterScope();
        // Both switches are set after the scope is built, since enabling the manager puts them
        // back to their defaults.
        UDebugManager.LogIandWToDisk = infoAndWarnings;
        UDebugManager.LogTag = tag;
        EngineLog.Info("i-line");
        EngineLog.Warning("w-line");
        EngineLog.Error("e-line");
        ULogger.EmitProfile("p-line");

        var listed = UDebugManager.mErrorInfoList.ToArray().Where(e => e.mMsg.Contains("-line")).ToList();
        // The numbers are the list's types: 1 information, 2 warning, 4 error. A profile line is
        // listed as information and told apart by its prefix alone.
        Assert.Equal([(1, "i-line"), (2, "w-line"), (4, "e-line"), (1, "[Profile]:p-line")], listed.Select(e => ((int)e.mType, e.mMsg)));
        // The tag as the patterns expect it: "t9" gives an escaped "[t9] ", an empty tag gives
        // nothing at all.
        string t = tag.Length > 0 ? @"\[" + tag + @"\] " : "";
        if (infoAndWarnings)
        {
            // The profile line lands here as well as in the profile log, because it also passes
            // through the engine as information.
            Assert.Matches("^" + kTime + ": " + t + @"i-line\n" + kTime + ": " + t + @"\[Profile\]:p-line\n$", RouterScope.Read(UEngine.kClientLog));
            Assert.Matches("^" + kTime + ": " + t + @"w-line\n$", RouterScope.Read(UEngine.kWarningLog));
        }
        else
        {
            Assert.Equal("", RouterScope.Read(UEngine.kClientLog));
            Assert.Equal("", RouterScope.Read(UEngine.kWarningLog));
        }
        // Checked for both values of the switch: LogIandWToDisk does not hold back errors or,
        // below, the profile log.
        Assert.Matches(new Regex("^" + kTime + ": " + t + @"e-line\nCall stack:\n.+\n$", RegexOptions.Singleline), RouterScope.Read(UEngine.kErrorLog));
        // profile lines keep their brackets even with no tag
        Assert.Matches("^" + kTime + @": \[" + tag + @"\] \[Profile\]:p-line\n$", RouterScope.Read(UEngine.kProfileLog));
        // No second clock time may stand in the line, so it is stamped once only.
        Assert.DoesNotMatch(@"\d:\d\d:\d\d.*\d:\d\d:\d\d", RouterScope.Read(UEngine.kProfileLog).Split('\n')[0]);
    }

    [Fact]
    public void With_LogToDisk_off_nothing_is_written_but_everything_is_listed()
    {
        using var s = new RouterScope();
        UDebugManager.LogToDisk = false;
        EngineLog.Error("quiet-e");
        ULogger.ScriptError("quiet-s");
        ULogger.EmitProfile("quiet-p");
        foreach (var f in new[] { UEngine.kClientLog, UEngine.kErrorLog, UEngine.kProfileLog, UEngine.kScriptErrorLog })
            Assert.False(File.Exists(RouterScope.File(f)), f);
        // the engine error and the script error with their stacks, and the profile line
        Assert.Equal(7, RouterScope.Listed("quiet-", nameof(With_LogToDisk_off_nothing_is_written_but_everything_is_listed)).Count);
    }

    [Fact]
    public void Enabling_resets_the_switches_and_after_a_disable_nothing_is_routed_listed_or_written()
    {
        using var s = new RouterScope();
        Assert.Equal(("", true, true, false), (UDebugManager.LogTag, UDebugManager.LogToDisk, UDebugManager.LogIandWToDisk, UDebugManager.ShowFPS));
        // Both switches are moved off their defaults, so that the second enable further down has
        // something to reset.
        UDebugManager.LogToDisk = false;
        UDebugManager.ShowFPS = true;
        s.Manager.Enabled = false;
        Assert.Null(ULogger.mOutput);
        ULogger.Info("dropped");
        // This call does not go through ULogger.mOutput, so it shows separately that the router no
        // longer listens to the engine log.
        EngineLog.Error("unheard");
        Assert.DoesNotContain(s.Console, l => l.Text.Contains("dropped"));
        Assert.DoesNotContain(UDebugManager.mErrorInfoList.ToArray(), e => e.mMsg == "unheard");
        Assert.False(File.Exists(RouterScope.File(UEngine.kErrorLog)));

        s.Manager.Enabled = true;
        Assert.Equal((true, false), (UDebugManager.LogToDisk, UDebugManager.ShowFPS));
        ULogger.Info("routed");
        Assert.Contains(UDebugManager.mErrorInfoList.ToArray(), e => e.mMsg == "[Info]:routed");
        // the tag is set at creation only
        UDebugManager.LogTag = "kept";
        s.Manager.Enabled = false;
        s.Manager.Enabled = true;
        Assert.Equal("kept", UDebugManager.LogTag);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_throws_and_is_reported_once_on_the_console()
    {
        using var s = new RouterScope();
        // a folder where the file should be
        Directory.CreateDirectory(RouterScope.File(UEngine.kClientLog));
        var previous = System.Console.Error;
        var err = new StringWriter();
        // The error stream belongs to the whole process, so the finally block restores it even
        // when logging throws.
        System.Console.SetError(err);
        try
        {
            ULogger.Info("one");
            EngineLog.Info("two");
            // Waits until both lines have been tried; only then does a single report in the
            // captured text mean that the second failure stayed silent.
            UDebugManager.FlushLogs();
        }
        finally
        {
            System.Console.SetError(previous);
        }
        Assert.Single(Regex.Matches(err.ToString(), "client.log cannot be written"));
        Assert.Equal(2, UDebugManager.mErrorInfoList.Count);
    }

    [Fact]
    public void EnableLogUI_attaches_one_window_and_removes_it()
    {
        using var s = new RouterScope();
        UDebugManager.EnableLogUI(true);
        // The repeated call must find the window already there and not attach another.
        UDebugManager.EnableLogUI(true);
        Assert.Single(s.Object.GetComponents<UDebugGUI>());
        Assert.True(s.Manager.ShowDebugUI);
        UDebugManager.EnableLogUI(false);
        // The removal shows only after a frame has run, so the components are counted afterwards.
        s.Host.RunFrame();
        Assert.Empty(s.Object.GetComponents<UDebugGUI>());
        Assert.False(s.Manager.ShowDebugUI);
    }

    [Fact]
    public void With_ShowFPS_forty_frames_of_a_sixtieth_rebuild_the_statistics_once_in_their_formats()
    {
        using var s = new RouterScope(setting: new ULocalSetting { IsDevelopMode = true, IsEnableLogWindow = true });
        UDebugManager.ShowFPS = true;
        var level = ULevel.Existing;
        // Without a level the detail text has no line for its actor registry; the previous one is
        // put back at the end.
        ULevel.Instance = null;
        // the frames of a measuring window an earlier host left open survive the enable: that window closes first
        int start = UDebugManager.mTimeTickAvg;
        for (int i = 0; i < 60 && UDebugManager.mTimeTickAvg == start; i++)
            s.Host.RunFrame();
        int before = UDebugManager.mTimeTickAvg;
        s.Host.RunFrames(40);
        // Forty frames of a sixtieth are about 0.67 seconds, enough to close one measuring window
        // but not two.
        Assert.Equal(before + 1, UDebugManager.mTimeTickAvg);

        var lines = UDebugManager.mProfileInfo!.ToString().Split('\n');
        Assert.Equal(5, lines.Length);
        // One frame takes 1000 / 60 = 16.67 ms. The average is matched by format only.
        Assert.Matches(@"^Time : 16\.67\(ms\)    Current FPS: 60\.00     AvgFPS: [\d,]+\.\d\d *$", lines[0]);
        Assert.Matches(@"^GPU memory : 2\(GB\)    Sys Memory : 4\(GB\)    Managed Memory : [1-9]\d*\(MB\)$", lines[1]);
        Assert.Matches(@"^AllocatedMemory : [\d,]+\.00 *\(MB\)    TotalMemory : [\d,]+\.00 *\(MB\)$", lines[2]);
        // The text ends in two newlines, which Split turns into two empty strings; the detail text
        // ends the same way.
        Assert.Equal(["", ""], lines[3..]);
        var detail = UDebugManager.mProfileDetailInfo!.ToString().Split('\n');
        string[] managers = [UResourceManager.Print(), ULoadThread.Print(), UCoroutineManager.Print(), UBundleManager.Print(), UPoolManager.Print(), "", ""];
        Assert.Matches(@"^total actor = \d+$", detail[1]);
        // The expected lines are printed now, not when the text was built, so the managers' state
        // must not have changed since.
        Assert.Equal(["lua memory 0", UActor.Print(), .. managers], detail);
        // with a level, its actor registry's line follows the actor count
        ULevel.Instance = new ULevel();
        // Together with the frames left over from the forty above, these close the next window,
        // which rebuilds the text with the level in place.
        s.Host.RunFrames(31);
        detail = UDebugManager.mProfileDetailInfo!.ToString().Split('\n');
        Assert.Equal(["lua memory 0", UActor.Print(), "total actor in scele = 0", .. managers], detail);
        ULevel.Instance = level;
    }

    [Fact]
    public void ProfileState_measures_now_in_whole_units()
    {
        using var s = new RouterScope();
        var state = UDebugManager.ProfileState;
        Assert.Equal((2, 4), (state.mGPUMemory, state.mSysMemory));
        // The upper bound catches a size left in bytes, which would run into the millions.
        Assert.InRange(state.mManagedSize, 1, 100_000);
        Assert.True(state.mTotalMemory >= state.mAllocatedMemory);
    }
}
