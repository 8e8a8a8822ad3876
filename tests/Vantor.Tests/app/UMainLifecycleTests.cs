/*
 * Checks the life of the main component: which components start up and in what order, what a frame
 * runs, when the network kind is pushed, and which script entries are called on pause, resume and
 * shutdown. Tests boot a BootScope, step its host a frame at a time, and read the result from
 * trace lists, static counters or the script's own globals. A script has to be written before
 * Boot, which loads it.
 */
using Vantor.Tests.Support;
using Vantor.Engine.Platform;

namespace Vantor.Tests.App;

[Collection("Static")]
public class UMainLifecycleTests
{
    /// <summary>
    /// Each entry but OnUpdate adds its name to the global table calls. OnUpdate stays silent, as
    /// the number of frames would otherwise decide the list.
    /// </summary>
    const string kAllEntries = """
        calls = calls or {}
        function OnStart(p) table.insert(calls, 'start') end
        function OnUpdate() end
        function OnCleanup() table.insert(calls, 'cleanup') end
        function OnError(m) table.insert(calls, 'error') end
        function OnPause() table.insert(calls, 'pause') end
        function OnResume() table.insert(calls, 'resume') end
        """;

    sealed class TraceSdk : RecordingSdk
    {
        public bool MainWokeFirst;

        public override void Init(string gameObjectName, ISDKCallBackManager callBackMan)
        {
            // Noted at the moment Init is called: if GameEnv is already the Game component, the
            // main component woke before the SDK. A check after the start could not tell the
            // order.
            MainWokeFirst = UCore.GameEnv is Game && gameObjectName == Startup.kObjectName;
            base.Init(gameObjectName, callBackMan);
        }
    }

    [Fact]
    public void Startup_adds_the_main_component_then_the_SDK_component_which_wakes_after_it()
    {
        var sdk = new TraceSdk();
        using var s = new BootScope(sdk: sdk);
        var start = s.Start();
        s.Host.RunFrame();
        var names = start.GetComponents<Vantor.Engine.Scene.Component>().Select(c => c.GetType().Name)
            .Where(n => n != "AudioSource").ToList();
        // Components are listed in the order they were added, and the exact match also catches an
        // unexpected one.
        Assert.Equal(["Transform", "Startup", "Game", "SDK"], names);
        Assert.True(sdk.MainWokeFirst);
        Assert.True(start.KeepsAlive);
        Assert.Contains("[Debug]:UMain awake...", s.Lines);
    }

    [Fact]
    public void Each_frame_runs_routines_timers_commands_tasks_then_the_script_update()
    {
        using var s = new BootScope();
        var main = s.Boot();
        var trace = new List<string>();
        UCoroutineManager.AddTask(Step(trace));
        // With no delay the timer is due in the very next frame, the one being traced.
        UTimer.AddTimer(0, 0, () => trace.Add("timer"));
        UCmdDispatcher.AddCmd(() => trace.Add("cmd"));
        UMainTask.AddTask(new TraceTask(trace));
        // Replaces the script's own update entry, so the trace shows where in the frame the script
        // would be called.
        main.OnUpdate = () => trace.Add("update");
        s.Host.RunFrame();
        Assert.Equal(["routine", "timer", "cmd", "task", "update"], trace);
    }

    static System.Collections.IEnumerator Step(List<string> trace)
    {
        // An iterator's body does not run when Step is called but when it is first advanced, so
        // this marks the manager's turn and not the AddTask call.
        trace.Add("routine");
        yield break;
    }

    sealed class TraceTask(List<string> trace) : UTask
    {
        public override void DoTask() => trace.Add("task");
    }

    [Fact]
    public void The_network_kind_is_first_pushed_once_CheckWifiTime_seconds_have_passed()
    {
        using var s = new BootScope();
        s.Gateway.Platform.Reachability = NetworkReachability.ViaLocalNetwork;
        s.Setting.CheckWifiTime = 1f;
        var main = s.Boot();
        // Zero means that nothing has been pushed yet, as the boot is over before the one-second
        // interval has passed.
        Assert.Equal(0f, main.mLastCheckWifiTime);
        s.RunUntil(() => main.mLastCheckWifiTime > 0, "the first push", 100);
        Assert.True(s.Host.Time.RealTimeSinceStartup > 1f);
        float first = main.mLastCheckWifiTime;
        s.Host.RunFrame();
        // One frame is far shorter than the interval, so the time of the last push must not move.
        Assert.Equal(first, main.mLastCheckWifiTime);
    }

    [Fact]
    public void The_frame_counter_wraps_to_zero()
    {
        using var s = new BootScope();
        s.Boot();
        // The largest uint plus one is 0, so a single frame is enough to cross the limit.
        UCore.CurrentFrame = uint.MaxValue;
        s.Host.RunFrame();
        Assert.Equal(0u, UCore.CurrentFrame);
    }

    [Fact]
    public void A_script_with_only_OnUpdate_gets_no_other_call_and_no_error()
    {
        using var s = new BootScope();
        s.WriteScript("n = 0\nfunction OnUpdate() n = n + 1 end");
        var main = s.Boot();
        // An entry the script does not define stays null, so the focus changes and the shutdown
        // below must cope without it.
        Assert.Null(main.OnPause);
        s.Host.SetFocus(false);
        s.Host.RunFrame();
        s.Host.SetFocus(true);
        s.Host.RunFrame();
        s.Host.Shutdown();
        // Two frames were run by hand, so at least 2 updates are due. The environment is read
        // after the shutdown and must still answer.
        Assert.True(main.mScriptEnv!.Get<long>("n") >= 2);
        // the scope has no built-in settings file; anything else logged as an error is a fault
        Assert.DoesNotContain(s.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) && !l.Contains("SystemConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_resume_and_quit_call_the_scripts_entries()
    {
        using var s = new BootScope();
        s.WriteScript(kAllEntries);
        var main = s.Boot();
        s.Host.SetFocus(false);
        s.Host.SetFocus(true);
        // Taken before the shutdown, as the list is read only after OnCleanup has added to it.
        var env = main.mScriptEnv!;
        s.Host.Shutdown();
        var calls = env.Get<Vantor.Scripting.ULuaTable>("calls");
        var list = new List<string>();
        // Lua lists start at 1, and the first missing index ends the list.
        for (int i = 1; ; i++)
        {
            string? c = calls.Get<int, string?>(i);
            if (c == null)
                break;
            list.Add(c);
        }
        // The exact list also shows that OnError was not called and that no entry ran twice.
        Assert.Equal(["start", "pause", "resume", "cleanup"], list);
        Assert.Contains("[Debug]:UMain destroy...", s.Lines);
    }
}
