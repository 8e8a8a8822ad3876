/*
 * Checks what a finished boot leaves behind: the log files, the Lua environment with its entry
 * points OnStart and OnUpdate, the components on the main camera and the timers. A test that needs
 * a script writes it before Boot or Start, because the game start loads it. Results are read back
 * from mScriptEnv, the table the main script runs in, while UEngine.mLuaEnv is the whole Lua
 * environment and is replaced by a rebuild.
 */
using Vantor.Engine.Platform;
using Vantor.Scripting;
using Vantor.UI;
using Vantor.UIAnimation;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.App;

[Collection("Static")]
public class GameStartTests
{
    [Fact]
    public void The_game_start_creates_the_four_log_files_empty_and_leaves_the_script_error_log()
    {
        using var s = new BootScope();
        string client = UFileAccessor.GetPath(UEngine.kClientLog);
        Directory.CreateDirectory(Path.GetDirectoryName(client)!);
        // Old content put there before the boot shows that the start empties an existing file and
        // does not merely create a missing one.
        File.WriteAllText(client, "old run");
        string scriptErrors = UFileAccessor.GetPath(UEngine.kScriptErrorLog);
        s.Boot();
        foreach (var log in (string[])[UEngine.kClientLog, UEngine.kWarningLog, UEngine.kErrorLog, UEngine.kProfileLog])
            Assert.Equal("", File.ReadAllText(UFileAccessor.GetPath(log)));
        Assert.False(File.Exists(scriptErrors));
    }

    [Fact]
    public void The_script_environment_falls_back_to_the_globals_and_self_is_the_main_component()
    {
        using var s = new BootScope();
        // The script never defines string, so reading string.format proves the fallback to the
        // globals. The write of mine stays in the script's own table, which is why the global
        // lookup below gives null.
        s.WriteScript("""
            mine = 1
            kind = type(string.format)
            function OnStart(p) started = p; me = self end
            """);
        var main = s.Boot();
        var env = main.mScriptEnv!;
        Assert.Equal(1L, env.Get<long>("mine"));
        Assert.Equal("function", env.Get<string>("kind"));
        Assert.Null(UEngine.mLuaEnv!.Global.Get<object?>("mine"));
        Assert.Same(main, env.Get<object>("self"));
        // me is assigned inside OnStart, so self had to be in place before that call.
        Assert.Same(main, env.Get<object>("me"));
        Assert.Equal(UMain.kLuaGCStepMul, UEngine.mLuaEnv.GCStepmul);
        Assert.Contains("[Info]:load main lua entry succeeded.", s.Lines);
        Assert.Contains(s.Lines, l => l == "[Debug]:ULua version = 102");
        var font = Vantor.FreeType.FontFactory.GetFontData(Vantor.UI.UILuaBehaviour.UIManager.fontPath);
        Assert.NotEqual(0, font!.mFont);
    }

    /// <summary>
    /// Both rows expect 2, so a script cannot tell the editor from the player by this argument.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, 2)]
    [InlineData(PlatformCode.DesktopEditor, 2)]
    public void OnStart_receives_the_platform_with_the_editor_counted_as_the_player(PlatformCode platform, long expected)
    {
        using var s = new BootScope(platform: platform);
        s.WriteScript("function OnStart(p) started = p end");
        var main = s.Boot();
        Assert.Equal(expected, main.mScriptEnv!.Get<long>("started"));
    }

    [Fact]
    public void OnUpdate_runs_every_frame_after_the_start()
    {
        using var s = new BootScope();
        s.WriteScript("n = 0\nfunction OnUpdate() n = n + 1 end");
        var main = s.Boot();
        // The boot may already have run some updates, so the count starts from the value found
        // here, and five frames must add exactly five.
        long before = main.mScriptEnv!.Get<long>("n");
        for (int i = 0; i < 5; i++)
            s.Host.RunFrame();
        Assert.Equal(before + 5, main.mScriptEnv.Get<long>("n"));
    }

    [Fact]
    public void A_missing_main_script_is_logged_and_the_loop_runs_on_without_script()
    {
        using var s = new BootScope();
        // No script was written to this scope, which is the missing-script case.
        var main = s.Boot();
        Assert.Contains("[Error]:load main lua entry failed.", s.Lines);
        Assert.Null(main.OnUpdate);
        // There is no assertion after this frame: the test passes if it runs without throwing
        // while OnUpdate is null.
        s.Host.RunFrame();
    }

    [Fact]
    public void The_start_equips_MainCamera_and_a_scene_without_one_logs_and_goes_on()
    {
        using (var s = new BootScope())
        {
            s.Boot();
            var camera = s.Host.World.Find("MainCamera")!;
            Assert.NotNull(camera.GetComponent<UCamera>());
            Assert.NotNull(camera.GetComponent<UIAnimationManage>());
        }
        using (var s = new BootScope())
        {
            s.WriteScript("function OnUpdate() end");
            // Start, unlike Boot, returns ahead of the game start, which leaves room to destroy
            // the camera before it is looked for.
            s.Start();
            s.Host.World.Find("MainCamera")!.DestroyNow();
            // OnUpdate being set is the sign that the start got past the missing camera, which is
            // why the script defines that function.
            s.RunUntil(() => s.Main?.OnUpdate != null, "the game start");
            Assert.Contains(s.Lines, l => l.StartsWith("[Error]:StartGame: the scene has no object named MainCamera", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Each_rebuild_makes_a_fresh_environment_and_adds_one_more_tick_timer()
    {
        using var s = new BootScope();
        s.WriteScript("function OnStart(p) starts = (starts or 0) + 1 end");
        var main = s.Boot();
        // Taken after the boot, whose own tick timer is thus included; each rebuild adds one and
        // leaves the earlier ones, so two rebuilds give timers + 2.
        int timers = UTimer.Count;
        var first = UEngine.mLuaEnv;
        UEngine.RebuildLuaEnv();
        UEngine.RebuildLuaEnv();
        Assert.Equal(timers + 2, UTimer.Count);
        Assert.NotSame(first, UEngine.mLuaEnv);
        Assert.True(first!.IsDisposed);
        // The counter lives in the script table, and a rebuild begins with a new one: it reads 1,
        // where a table kept through the boot and two rebuilds would read 3.
        Assert.Equal(1L, main.mScriptEnv!.Get<long>("starts"));
        // Fired with false, the event rebuilds nothing, so the timer count stays as it was.
        UEventDispatcher.FireEvent(UGameEvents.E_Option_RebuildLuaEnv, false);
        Assert.Equal(timers + 2, UTimer.Count);
    }

    [Fact]
    public void The_main_script_reaches_the_registered_classes()
    {
        using var s = new BootScope();
        s.WriteScript("""
            function OnStart(p)
                CS.Vantor.ULogger.Info("from lua {0}", p)
                id = CS.Vantor.UTimer.AddTimer(0, 0, function() end)
            end
            """);
        var main = s.Boot();
        Assert.Contains("[Info]:from lua 2", s.Lines);
        Assert.True(main.mScriptEnv!.Get<long>("id") >= 1);
        // the generated loaders reached the environment when it was made: a listed class the script never named waits for its first use
        Assert.True(UEngine.mLuaEnv!.Parser!.mDelayWrap.ContainsKey(typeof(Vantor.Engine.UI.Text)));
    }

    [Fact]
    public void The_tick_timer_releases_queued_references_every_LuaGCTick()
    {
        using var s = new BootScope();
        s.Boot();
        var env = UEngine.mLuaEnv!;
        long pending = 0;
        // Replaces the stopwatch: the first delegate returns the waiting milliseconds and the
        // second clears them, so time moves only by what the test adds.
        UTimer.SetClock(() => pending, () => pending = 0);
        try
        {
            // frames of 100 ms: the first release comes at some frame, the next one LuaGCTick (1000 ms) later
            int FramesToRelease()
            {
                env.DoString("probe = {}");
                // lua_getglobal pushes the table and luaL_ref pops it again, returning its key.
                // The table stays reachable through probe, so only the queued release can empty
                // the reference.
                lua_getglobal(env.L, "probe");
                int r = luaL_ref(env.L);
                env.EqueueGCAction(new GCAction { Reference = r });
                for (int frames = 1; frames <= 30; frames++)
                {
                    pending += 100;
                    s.Host.RunFrame();
                    lua_getref(env.L, r);
                    bool gone = !lua_istable(env.L, -1);
                    // Pops the value just tested, so the Lua stack does not grow from frame to
                    // frame.
                    lua_pop(env.L, 1);
                    if (gone)
                        return frames;
                }
                return -1;
            }
            // The timer may be anywhere in its 1000 ms at first, hence 1 to 10 frames of 100 ms;
            // the second call begins right after a release and so takes exactly 10.
            Assert.InRange(FramesToRelease(), 1, 10);
            Assert.Equal(10, FramesToRelease());
        }
        finally
        {
            // The clock is static, so later tests would otherwise run on this test's frozen time.
            UTimer.UseStopwatch();
        }
    }
}
