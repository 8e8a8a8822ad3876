/*
 * Attaches Lua tables to scene objects as script behaviours and runs frames on a GameHost to see
 * which hooks are called, in what order and with what effect on errors. The shared Lua text kHooks
 * builds tables whose hooks append "tag:hook" to the global list trace, and Trace reads that list
 * back for comparison. The scene object reaches Lua as the global "holder", so it must be set
 * before the chunk that attaches to it runs.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Script;

/// <summary>A script's table as the hooks of the engine's script behaviour, reached through the generated bindings.</summary>
[Collection("Static")]
public class ScriptBehaviourTests
{
    /// <summary>
    /// The helper hooks is local to its chunk, so each test joins this text and its own into one
    /// DoString. The tag is read from self, so a hook called with the wrong self would not give the
    /// expected line.
    /// </summary>
    const string kHooks = """
        trace = {}
        local function hooks(tag)
            local t = { tag = tag }
            for _, name in ipairs({ "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }) do
                t[name] = function(self) table.insert(trace, self.tag .. ":" .. name) end
            end
            return t
        end
        """;

    static List<string> Trace(LuaTestEnv t)
    {
        var trace = t.Env.Global.Get<Vantor.Scripting.ULuaTable>("trace");
        // Lua promises no order for a key walk, so the indexes are sorted before the entries are
        // read.
        return trace.GetKeys<int>().Order().Select(i => trace.Get<int, string>(i)).ToList();
    }

    [Fact]
    public void A_scripts_table_hears_the_hooks_in_the_engines_frame_order_with_itself_as_self()
    {
        using var t = GenTestEnv.Create();
        using var host = new GameHost(new HostOptions());
        var go = new SceneObject("holder");
        t.Env.Global.Set("holder", go);
        t.Env.DoString(kHooks + "\n" + """
            b = CS.Vantor.Engine.Scene.ScriptBehaviour.Attach(holder, hooks("a"))
            -- a table with only some hooks: the rest are none
            CS.Vantor.Engine.Scene.ScriptBehaviour.Attach(holder, { Update = function() table.insert(trace, "b:Update") end })
            """);
        // Attach itself runs Awake and OnEnable, before any frame.
        Assert.Equal(["a:Awake", "a:OnEnable"], Trace(t));
        host.RunFrame();
        host.RunFrame();
        // GetComponent gives the behaviour attached first, the one tagged "a"; the one with only
        // Update stays enabled.
        var b = go.GetComponent<ScriptBehaviour>()!;
        b.Enabled = false;
        host.RunFrame();
        go.DestroyNow();
        // Start comes once, in the first frame. Disabling "a" calls OnDisable at once, so the
        // third frame holds only b:Update, and destroying it later brings OnDestroy without a
        // second OnDisable.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "b:Update", "a:LateUpdate", "a:Update", "b:Update", "a:LateUpdate",
            "a:OnDisable", "b:Update", "a:OnDestroy"], Trace(t));
        Assert.Null(b.Hooks);
        Assert.Empty(t.Errors);
        // no object to put it on: a Lua error, not a crash
        Assert.Contains("target", t.ErrorOf("CS.Vantor.Engine.Scene.ScriptBehaviour.Attach(nil, {})"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_and_later_frames_go_on()
    {
        using var t = GenTestEnv.Create();
        using var host = new GameHost(new HostOptions());
        var engineLog = new List<string>();
        var oldSink = EngineLog.Sink;
        EngineLog.Sink = (_, text) => engineLog.Add(text);
        try
        {
            var go = new SceneObject("holder");
            t.Env.Global.Set("holder", go);
            t.Env.DoString(kHooks + "\n" + """
                local bad = hooks("bad")
                bad.Update = function() error("update broke") end
                CS.Vantor.Engine.Scene.ScriptBehaviour.Attach(holder, bad)
                CS.Vantor.Engine.Scene.ScriptBehaviour.Attach(holder, hooks("good"))
                """);
            host.RunFrame();
            host.RunFrame();
            // One error for each of the two frames: a hook that failed is called again, and the
            // same table's LateUpdate still runs.
            Assert.Equal(2, t.Errors.Count(e => e.Contains("update broke", StringComparison.Ordinal)));
            Assert.Equal(2, Trace(t).Count(s => s == "good:Update"));
            Assert.Equal(2, Trace(t).Count(s => s == "bad:LateUpdate"));
            go.DestroyNow();
            Assert.Contains("bad:OnDestroy", Trace(t));
        }
        finally
        {
            EngineLog.Sink = oldSink;
        }
    }

    [Fact]
    public void Hooks_left_behind_by_a_closed_environment_are_skipped_with_one_warning()
    {
        // Only the inner environment is closed below, while the behaviour still holds its table.
        var t = GenTestEnv.Create();
        using var host = new GameHost(new HostOptions());
        var go = new SceneObject("holder");
        t.Env.Global.Set("holder", go);
        t.Env.DoString(kHooks + "\nCS.Vantor.Engine.Scene.ScriptBehaviour.Attach(holder, hooks('a'))");
        t.Env.Dispose();
        var log = new List<string>();
        // Set after the environment is closed, so the list holds only what the frames and the
        // destruction log.
        ULogger.mOutput = (_, m) => log.Add(m);
        try
        {
            host.RunFrame();
            host.RunFrame();
            go.DestroyNow();
            // Two frames and a destruction would call several hooks, yet the warning may appear
            // only once.
            Assert.Single(log, m => m.Contains("lua env had been disposed", StringComparison.Ordinal));
        }
        finally
        {
            ULogger.mOutput = null;
        }
    }
}
