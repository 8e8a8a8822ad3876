/*
 * Hands Lua functions to engine calls that take delegates and checks that each one is called with
 * the right arguments and that its answers come back. Every test builds its own Lua environment
 * and mostly lets the script collect what it hears into a table, joined into one string to
 * compare. File handlers and log sinks are registered in static state that outlives a test, so
 * those tests undo the registration in a finally block while the environment is still alive.
 */
using System.Text;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Tests.resources;
using Vantor.Tests.Scene.Actor;

namespace Vantor.Tests.Script;

/// <summary>Lua functions handed to the resource manager's loads and to the file gateway's handler registration work end to end.</summary>
[Collection("Static")]
public class ScriptCallbackTypesTests
{
    [Fact]
    public void Scene_and_resource_load_callbacks_written_in_lua_are_called()
    {
        using var world = new BundleWorld();
        using var t = GenTestEnv.Create();
        // before the loader is ready both answer at once that nothing was loaded
        var r = t.Env.DoString("""
            local got = {}
            local M = CS.Vantor.UResourceManager
            M.LoadScene('Town', function(s, ok) got[#got + 1] = s .. ' ' .. tostring(ok) end, function(f) got[#got + 1] = 'p' .. f end)
            M.LoadResources({ 'a.png', 'b.png' }, function(list) got[#got + 1] = 'resources ' .. list.Length .. ' ' .. tostring(list[0]) end, nil)
            return table.concat(got, ';')
            """)!;
        // The order of the parts shows that progress 1.0 is reported before the scene's
        // completion. The resource list keeps one slot per requested name, so its length is 2
        // though its first entry is nil.
        Assert.Equal("p1.0;Town false;resources 2 nil", r[0]);
    }

    [Fact]
    public void Gateway_handlers_written_in_lua_answer_reads_existence_and_queries()
    {
        using var t = GenTestEnv.Create();
        try
        {
            // The handlers go in the order existence, binary read, text read, query. The query
            // function returns three Lua values, which fill the delegate's return value and its
            // two out parameters: 0 arrives as eOK, then the real path and the offset 12.
            t.Env.DoString("""
                CS.Vantor.UFileReaderProxy.RegisterReadFileHandler(
                  function(p) return p == 'there.txt' end,
                  function(p) return 'bin:' .. p end,
                  function(p) return 'txt:' .. p end,
                  function(p) return 0, 'packs/' .. p .. '.qpk', 12 end)
                """);
            Assert.True(UFileReaderProxy.Exists("there.txt"));
            Assert.False(UFileReaderProxy.Exists("gone.txt"));
            Assert.Equal("txt:a.xml", UFileReaderProxy.ReadStringFile("a.xml"));
            // The Lua string arrives as its raw bytes, which for this plain ASCII text equal the
            // UTF-8 encoding.
            Assert.Equal(Encoding.UTF8.GetBytes("bin:a.u"), UFileReaderProxy.ReadBinaryFile("a.u"));
            Assert.Equal(QueryFileResult.eOK, UFileReaderProxy.QueryFile("q", out string real, out int offset));
            Assert.Equal(("packs/q.qpk", 12), (real, offset));
            // and a script reading through the gateway reaches its own handler
            Assert.Equal("txt:b.lua", t.Eval("CS.Vantor.UFileReaderProxy.ReadStringFile('b.lua')"));
        }
        finally
        {
            // The handlers are static and call into this environment, so they must be cleared
            // before it is disposed, or later reads would still go to them.
            UFileReaderProxy.RegisterReadFileHandler(null, null, null, null);
        }
    }

    [Fact]
    public void Functions_that_answer_serve_the_hit_test_the_child_walk_and_list_searches_and_sorts()
    {
        using var t = GenTestEnv.Create();
        using var host = new Vantor.Tests.Support.FrameworkHost();
        // Builds root with the children skip and kept, and hidden below skip. The walk's function
        // answers false for skip, which leaves out its children but not its sibling, so the names
        // seen are root, skip, kept.
        var root = host.Make("root");
        var skip = host.Make("skip");
        skip.SetParent(root, false);
        host.Make("hidden").SetParent(skip, false);
        host.Make("kept").SetParent(root, false);
        t.Env.Global.Set("root", root);
        // Find returns the first element above 6, which is 9. The comparison b - a sorts downwards
        // to 9, 5, 4, 2, joined as "9542", and the smallest element, 2, still passes TrueForAll's
        // n > 1.
        t.Env.Global.Set("list", new List<int> { 5, 2, 9, 4 });
        var r = t.Env.DoString("""
            local V = CS.System.Numerics.Vector3
            local seen = {}
            CS.Vantor.UCoreUtil.TraverseChild(root, function(o) seen[#seen + 1] = o.Name return o.Name ~= 'skip' end)
            local hit, asked = CS.Vantor.UEngine.CheckHit(V(0, 0, 0), V(0, 0, 1), V(0, 0, 1), CS.Vantor.EHeightType.eHT_None, 0, 0,
                function() asked = true return true end)
            local miss = CS.Vantor.UEngine.CheckHit(V(0, 0, 0), V(0, 0, 1), V(0, 0, 1), CS.Vantor.EHeightType.eHT_None, 0, 0, function() return false end)
            local big = list:Find(function(n) return n > 6 end)
            list:Sort(function(a, b) return b - a end)
            return table.concat(seen, ','), hit, miss, big, list[0] .. list[1] .. list[2] .. list[3], list:TrueForAll(function(n) return n > 1 end)
            """)!;
        // Both hit tests get the same ray and height type, so true and false come only from what
        // their functions answer.
        Assert.Equal(["root,skip,kept", true, false, 9L, "9542", true], r);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_deferred_call_hands_its_function_one_to_four_arguments()
    {
        using var w = new ActorWorld();
        using var t = GenTestEnv.Create();
        // The number after the arguments is the delay in frames. With 0 the function has already
        // run when the call returns, which is why the script can join the results at once. The
        // count of arguments before it picks the overload.
        var r = t.Env.DoString("""
            local got = {}
            local a = CS.Vantor.UActor()
            a:AddCallbackInFrames(function(x) got[#got + 1] = x end, 'a', 0)
            a:AddCallbackInFrames(function(x, y) got[#got + 1] = x .. y end, 'a', 'b', 0)
            a:AddCallbackInFrames(function(x, y, z) got[#got + 1] = x .. y .. z end, 'a', 'b', 'c', 0)
            a:AddCallbackInFrames(function(x, y, z, q) got[#got + 1] = x .. y .. z .. q end, 'a', 'b', 'c', 'd', 0)
            return table.concat(got, ',')
            """)!;
        Assert.Equal("a,ab,abc,abcd", r[0]);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Log_sinks_written_in_lua_hear_main_thread_lines_and_ignore_worker_threads()
    {
        using var t = GenTestEnv.Create();
        try
        {
            // The names are globals because later chunks need them: Eval reads heard and
            // engineLine, and the cleanup must pass the same function to RemoveListener.
            t.Env.DoString("""
                heard = {}
                CS.Vantor.ULogger.mOutput = function(kind, msg) heard[#heard + 1] = msg end
                function onEngineLine(text, stack, kind) engineLine = text end
                CS.Vantor.Engine.Core.EngineLog.AddListener(onEngineLine)
                """);
            ULogger.Info("{0}", "main");
            EngineLog.Info("engine line");
            // a worker's line must not enter the Lua state: the call is dropped with one warning, heard next on the main thread
            var worker = new Thread(() => { ULogger.Info("{0}", "worker"); ULogger.Info("{0}", "worker again"); });
            worker.Start();
            // Waiting here fixes the order: both worker lines are over before the main thread logs
            // again.
            worker.Join();
            ULogger.Info("{0}", "main again");
            // Only the two main-thread lines were collected; neither worker line reached the
            // table.
            Assert.Equal("[Info]:main|[Info]:main again", t.Eval("table.concat(heard, '|')"));
            Assert.Equal("engine line", t.Eval("engineLine"));
            Assert.Empty(t.Errors);
        }
        finally
        {
            // The sink is static, so it is cleared while the Lua function behind it can still be
            // reached.
            ULogger.mOutput = null;
            t.Env.DoString("CS.Vantor.Engine.Core.EngineLog.RemoveListener(onEngineLine)");
            // A count of 0 shows that removal found the very delegate that AddListener received,
            // although the function was converted a second time.
            Assert.Equal(0, EngineLog.ListenerCount);
        }
    }
}
