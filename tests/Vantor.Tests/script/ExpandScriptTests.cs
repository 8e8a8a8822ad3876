/*
 * Tests two links between the engine and Lua: ExpandScript components, which run a script file and
 * pass their life events to its handlers, and LuaProfiler, which reports script calls to a
 * sampler. Both reach Lua through the static UEngine.mLuaEnv, so it is set before they are used
 * and set back to null in a finally block. The handlers leave their marks in a global Lua table,
 * trace, which the tests read back in order and compare; each entry starts with the number of the
 * script run that wrote it.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Scripting;

namespace Vantor.Tests.Script;

// The content sets LuaPath on the stored object before the component wakes; these stand in for that.
sealed class CounterScript : ExpandScript
{
    public CounterScript() => LuaPath = "expand/counter.lua";
}

sealed class MissingScript : ExpandScript
{
    public MissingScript() => LuaPath = "expand/none.lua";
}

[Collection("Static")]
public class ExpandScriptTests
{
    /// <summary>
    /// Sorts the integer keys because Lua doesn't promise an order when a table's keys are walked.
    /// </summary>
    static List<string> Trace(ULuaEnv env) => env.Global.Get<ULuaTable>("trace").GetKeys<int>().Order()
        .Select(i => env.Global.Get<ULuaTable>("trace").Get<int, string>(i)).ToList();

    static LuaTestEnv GameEnv()
    {
        var t = new LuaTestEnv();
        // The counter n is local to this chunk, so it only moves through next_id: the first call
        // gives 1, the second 2. It has to exist before a component is added, since the script
        // runs at once.
        t.Env.DoString("trace = {}; local n = 0; function next_id() n = n + 1 return n end");
        UEngine.mLuaEnv = t.Env;
        return t;
    }

    [Fact]
    public void The_component_forwards_its_life_events_to_the_scripts_handlers()
    {
        using var t = GameEnv();
        using var host = new GameHost(new HostOptions());
        try
        {
            var go = new SceneObject("holder");
            var c = go.AddComponent<CounterScript>();
            // Awake and OnEnable have run by the time AddComponent returns, before any frame.
            Assert.Equal(["1:Awake:true", "1:OnEnable"], Trace(t.Env));
            // top-level code ran before self was stored
            Assert.Null(c.ScriptEnv!.Get<string, object>("top_level_self"));
            Assert.Same(c, c.ScriptEnv.Get<string, object>("self"));
            host.RunFrame();
            // The frame brings Start and LateUpdate but not OnUpdate, which runs only through this
            // direct call and so comes after LateUpdate in the trace.
            c.OnUpdate();
            // Disabling first gives OnDisable here; the destruction that follows must not send it
            // a second time.
            c.Enabled = false;
            go.DestroyNow();
            Assert.Equal(["1:Awake:true", "1:OnEnable", "1:Start", "1:LateUpdate", "1:OnUpdate", "1:OnDisable", "1:OnDestroy"], Trace(t.Env));
        }
        finally
        {
            UEngine.mLuaEnv = null;
        }
    }

    [Fact]
    public void A_second_component_of_the_same_file_gets_its_own_run_and_handlers()
    {
        using var t = GameEnv();
        using var host = new GameHost(new HostOptions());
        try
        {
            var a = new SceneObject("a").AddComponent<CounterScript>();
            var b = new SceneObject("b").AddComponent<CounterScript>();
            // A component whose script can't be found adds nothing to the trace and doesn't
            // disturb the other two.
            new SceneObject("c").AddComponent<MissingScript>();
            Assert.NotEqual(a.ScriptEnv, b.ScriptEnv);
            // Called in the reverse order of creation, so the trace must read 2 and then 1 if each
            // component reaches its own handlers.
            b.OnUpdate();
            a.OnUpdate();
            Assert.Equal(["1:Awake:true", "1:OnEnable", "2:Awake:true", "2:OnEnable", "2:OnUpdate", "1:OnUpdate"], Trace(t.Env));
        }
        finally
        {
            UEngine.mLuaEnv = null;
        }
    }

    [Fact]
    public void The_engine_calls_OnWillRenderObject_when_a_camera_is_about_to_draw_the_object()
    {
        using var t = GameEnv();
        using var host = new GameHost(new HostOptions());
        try
        {
            var go = new SceneObject("drawn");
            go.AddComponent<Vantor.Engine.Rendering.MeshRenderer>().Mesh = Vantor.Engine.Rendering.Mesh.Cube;
            go.AddComponent<CounterScript>();
            host.RunFrame();
            Assert.DoesNotContain("1:OnWillRenderObject", Trace(t.Env));   // no camera yet
            // Placed 5 units back on Z from the cube at the origin, so that the cube is in view.
            new SceneObject("cam").AddComponent<Vantor.Engine.Rendering.Camera>().Transform.Position = new System.Numerics.Vector3(0, 0, -5);
            host.RunFrame();
            // One camera and one frame give exactly one event.
            Assert.Single(Trace(t.Env), "1:OnWillRenderObject");
            go.DestroyNow();
        }
        finally
        {
            UEngine.mLuaEnv = null;
        }
    }

    [Fact]
    public void After_a_rebuild_the_old_components_handlers_are_ignored()
    {
        // Not a using declaration, because the environment is disposed in the middle of the test
        // while the component lives on.
        var t = GameEnv();
        using var host = new GameHost(new HostOptions());
        try
        {
            var c = new SceneObject("a").AddComponent<CounterScript>();
            t.Dispose();
            var log = new List<string>();
            // Hooked up only after the disposal, so the list holds just what the component's own
            // calls log.
            ULogger.mOutput = (_, m) => log.Add(m);
            c.OnUpdate();
            c.OnUpdate();
            // Two updates leave one line: the dead environment is reported once, not on each call.
            Assert.Single(log);
            c.SceneObject.DestroyNow();
        }
        finally
        {
            ULogger.mOutput = null;
            UEngine.mLuaEnv = null;
        }
    }
}

[Collection("Static")]
public class LuaProfilerTests
{
    static LuaTestEnv ProfiledEnv()
    {
        var t = GenTestEnv.Create();   // CS.LuaProfiler comes from its generated wrapper
        // The leading @ tells Lua that the chunk name is a file name, so samples carry prof.lua as
        // their source.
        t.Env.DoFile("prof.lua", out _, "@prof.lua");
        UEngine.mLuaEnv = t.Env;
        return t;
    }

    [Fact]
    public void The_hook_brackets_script_calls_until_stopped_and_survives_a_rebuild()
    {
        Assert.Equal(typeof(LuaProfiler), ULuaGen_AutoRegister.kRegisteredTypes[^1]);   // marked, so after the listed types
        var samples = new List<string>();
        LuaProfiler.Sampler = (title, begin) => samples.Add((begin ? "+" : "-") + title);
        try
        {
            // The hook belongs to one Lua state, so the second turn, with a new environment, shows
            // that it can be installed again.
            for (int rebuild = 0; rebuild < 2; rebuild++)
            {
                using var t = ProfiledEnv();
                samples.Clear();
                LuaProfiler.StartProfilerLua();
                LuaProfiler.StartProfilerLua();   // installing again replaces the hook
                t.Env.DoString("outer()");
                LuaProfiler.StopProfilerLua();
                // Runs after the stop; if the hook were still active, the four expected samples
                // would appear twice.
                t.Env.DoString("outer()");
                // A title is file, function and line. Filtering on "er:" keeps outer and inner and
                // drops samples of other calls; the order shows inner nested within outer.
                Assert.Equal(["+prof.lua:outer:3", "+prof.lua:inner:2", "-prof.lua:inner:2", "-prof.lua:outer:3"],
                    samples.Where(s => s.Contains("er:", StringComparison.Ordinal)).ToList());
                Assert.Empty(t.Errors);
                // Cleared before the environment is disposed at the end of this turn, so the
                // static doesn't point to a dead one. The calls after the loop rely on this null
                // too.
                UEngine.mLuaEnv = null;
            }
            samples.Clear();
            LuaProfiler.StartProfilerLua();   // without an environment nothing happens
            LuaProfiler.StopProfilerLua();
            Assert.Empty(samples);
        }
        finally
        {
            LuaProfiler.Sampler = null;
            UEngine.mLuaEnv = null;
        }
    }
}
