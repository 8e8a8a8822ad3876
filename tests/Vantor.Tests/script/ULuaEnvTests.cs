/*
 * Covers the life of a Lua environment: what creation sets up, running files and chunks, error
 * reporting, collector settings, deferred release of references and use after disposal. Most tests
 * create a LuaTestEnv, drive its Env and read results back through Eval, the captured Log and
 * Errors, or the raw Lua stack. Where the stack top is compared with 0, the point is that the call
 * under test leaves nothing behind. LibVersionOverride is static, so the test that sets it clears
 * it again.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

[Collection("Static")]
public class ULuaEnvTests
{
    [Fact]
    public void Print_writes_tab_joined_texts_with_the_LUA_prefix()
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("print(1, nil, 'a')");
        Assert.Contains("[Info]:LUA: 1\tnil\ta", t.Log);
    }

    [Fact]
    public void Wrong_library_version_refuses_to_start()
    {
        // The override makes the library report 101 where 102 is expected. It is static, so
        // leaving it set would make every later environment refuse to start.
        ULuaAPI.LibVersionOverride = () => 101;
        try
        {
            var e = Assert.Throws<InvalidProgramException>(() => new ULuaEnv(true));
            Assert.Equal("wrong lib version expect:102 but got:101", e.Message);
        }
        finally
        {
            ULuaAPI.LibVersionOverride = null;
        }
    }

    [Fact]
    public void Creation_leaves_the_registry_entries_the_searchers_and_the_script_library()
    {
        using var t = new LuaTestEnv();
        Assert.Equal(-1001000, ULuaIndexes.LUA_REGISTRYINDEX);
        foreach (var key in (string[])["ULuaIndex", "ULuaNewIndex", "ULuaClassIndex", "ULuaClassNewIndex"])
        {
            // This looks the name up in the registry and pushes one value, nil if there is none,
            // so each round pops exactly one.
            luaL_getmetatable(t.L, key);
            Assert.True(lua_istable(t.L, -1), key);
            lua_pop(t.L, 1);
        }
        Assert.Equal(t.L, Utils.GetMainState(t.L));
        Assert.Equal(true, t.Eval("type(CS) == 'table' and type(typeof) == 'function' and cast == luaex.cast and type(setfenv) == 'function' and type(getfenv) == 'function'"));
        Assert.Equal(true, t.Eval("type(luaex.import_type) == 'function' and type(luaex.access) == 'function' and type(luaex.sethook) == 'function'"));
        // preload, four of ours, then Lua's own text-only file searcher; no C searchers
        Assert.Equal(6L, t.Eval("#package.searchers"));
        Assert.Equal(0, lua_gettop(t.L));
    }

    [Fact]
    public void Main_script_runs_from_the_script_folder_under_its_chunk_name_once()
    {
        using var t = new LuaTestEnv();
        Assert.True(t.Env.DoFile("main.lua", out _, "@main.lua", null));
        // The second call still answers true, but the file does not run again: the result is null
        // and main_runs stays 1. ReloadFile does run it again, which takes the counter to 2.
        Assert.True(t.Env.DoFile("main.lua", out var again, "@main.lua", null));
        Assert.Null(again);
        Assert.Equal(1L, t.Eval("main_runs"));
        Assert.Equal("@main.lua", t.Eval("main_source"));
        Assert.True(t.Env.ReloadFile("main.lua", out _, "@main.lua", null));
        Assert.Equal(2L, t.Eval("main_runs"));
    }

    [Fact]
    public void A_missing_or_empty_file_answers_false_every_time_and_runs_once_it_appears()
    {
        string dir = Directory.CreateTempSubdirectory("vantor-lua").FullName;
        try
        {
            using var t = new LuaTestEnv(dir);
            Assert.False(t.Env.DoFile("late.lua", out _));
            // Asked twice so that a failed attempt is shown not to count as a run; otherwise the
            // file written later under this name would be skipped.
            Assert.False(t.Env.DoFile("late.lua", out _));
            File.WriteAllText(Path.Combine(dir, "empty.lua"), "");
            Assert.False(t.Env.DoFile("empty.lua", out _));
            File.WriteAllText(Path.Combine(dir, "late.lua"), "late_ran = true");
            Assert.True(t.Env.DoFile("late.lua", out _));
            Assert.Equal(true, t.Eval("late_ran"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Lua keeps only a native pointer to the callback, which the collector cannot see. The static
    /// field keeps the delegate alive for as long as Lua may call it.
    /// </summary>
    static readonly lua_CSFunction kHostDoFile = HostDoFile;

    [UNativeCallback]
    static int HostDoFile(IntPtr L)
    {
        // A .NET exception must not unwind through Lua's native frames, so it is caught here and
        // raised again as a Lua error.
        try
        {
            var env = UObjectParserPool.Instance.Find(L)!.Env;
            env.DoFile(lua_tostring(L, 1)!, out _);
            return 0;
        }
        catch (Exception e)
        {
            return luaL_error(L, e.Message);
        }
    }

    [Fact]
    public void A_file_that_runs_itself_stops_at_the_second_run()
    {
        using var t = new LuaTestEnv();
        // This gives scripts a way back into DoFile on the environment that is already running
        // them, so a file can ask for itself while it is still running.
        lua_pushstdcallcfunction(t.L, kHostDoFile);
        lua_setglobal(t.L, "host_dofile");
        Assert.True(t.Env.DoFile("self_runner.lua", out _));
        Assert.Equal(1L, t.Eval("self_runs"));
    }

    [Fact]
    public void A_chunk_runs_in_the_environment_table_given()
    {
        using var t = new LuaTestEnv();
        var env = t.Env.NewTable();
        var meta = t.Env.NewTable();
        // With the globals as __index, the chunk can read every global, while its own assignments
        // stay in env. That is why OnStart is missing from the globals afterwards but present in
        // env.
        meta.Set("__index", t.Env.Global);
        env.SetMetaTable(meta);
        env.Set("self_name", "main");
        Assert.True(t.Env.DoFile("env_table.lua", out _, "@env_table.lua", env));
        Assert.Null(t.Eval("OnStart"));
        var onStart = env.Get<ULuaFunction>("OnStart")!;
        Assert.Equal("main", onStart.Call()![0]);
    }

    [Fact]
    public void Script_errors_reach_the_callback_and_the_log_and_raise()
    {
        using var t = new LuaTestEnv();
        // The {0} in the message shows that script text is passed on literally and not treated as
        // a format string. Lua drops the leading @ of a chunk name in messages, so the position
        // reads x.lua:1.
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("error('boom {0}')", "@x.lua"));
        Assert.StartsWith("@x.lua:1: boom {0}", "@" + e.Message.Replace("x.lua", "x.lua"));
        Assert.Single(t.Errors);
        Assert.Contains(t.Log, l => l.StartsWith("[Error]:x.lua:1: boom {0}"));
        Assert.Equal(0, lua_gettop(t.L));
    }

    [Fact]
    public void GetStack_gives_null_without_the_scripts_traceback_and_its_text_with_it()
    {
        using var t = new LuaTestEnv();
        // The three cases in turn are no global at all, a global that is not a table, and a table
        // with a traceback function; just the last yields text.
        Assert.Null(t.Env.GetStack());
        t.Env.DoString("w5n_global = 5");
        Assert.Null(t.Env.GetStack());
        t.Env.DoString("w5n_global = { traceback = function() return 'stack!' end }");
        Assert.Equal("stack!", t.Env.GetStack());
        Assert.Equal(0, lua_gettop(t.L));
    }

    [Fact]
    public void Collector_controls_read_without_changing_the_setting()
    {
        using var t = new LuaTestEnv();
        t.Env.GCStepmul = 500;
        Assert.Equal(500, t.Env.GCStepmul);
        // The second read shows that the first one left the value in place.
        Assert.Equal(500, t.Env.GCStepmul);
        // 5.4 keeps the pause in steps of 4
        t.Env.GCPause = 160;
        // 160 is a multiple of 4 and so comes back exactly; a value such as 161 could not.
        Assert.Equal(160, t.Env.GCPause);
        t.Env.GCStep = 100;
        t.Env.StopGC();
        t.Env.RestartGC();
        t.Env.FullGC();
        Assert.True(t.Env.Memroy > 0);
    }

    [Fact]
    public void Tick_releases_the_references_of_finalised_handles()
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("probe = {}");
        lua_getglobal(t.L, "probe");
        // luaL_ref pops the table and stores it in the registry under r. The queued action stands
        // in for a finalised handle, and the reference is released when Tick works through the
        // queue.
        int r = luaL_ref(t.L);
        t.Env.EqueueGCAction(new GCAction { Reference = r });
        t.Env.Tick();
        lua_getref(t.L, r);
        // A freed slot need not be nil, because Lua may keep the number of the next free slot in
        // it, so the test asks only that the table is gone.
        Assert.False(lua_istable(t.L, -1));
        lua_pop(t.L, 1);
    }

    [Fact]
    public void A_disposed_environment_refuses_every_use()
    {
        // There is no using here because the order of disposal is the subject. After the first
        // Dispose() a second one throws, while Dispose(true) is accepted, and disposing the test
        // wrapper last must still succeed.
        var t = new LuaTestEnv();
        var table = t.Env.NewTable();
        GC.KeepAlive(table);
        t.Env.Dispose();
        Assert.Equal("this lua env had disposed!", Assert.Throws<InvalidOperationException>(() => t.Env.L).Message);
        Assert.Throws<InvalidOperationException>(() => t.Env.Tick());
        Assert.Throws<InvalidOperationException>(() => t.Env.DoString("x = 1"));
        Assert.Throws<InvalidOperationException>(() => table.Set("a", 1));
        Assert.Throws<InvalidOperationException>(() => t.Env.Dispose());
        t.Env.Dispose(true);
        t.Dispose();
    }

    [Fact]
    public void Namespaces_walk_lazily_and_an_unknown_type_cannot_be_called()
    {
        using var t = new LuaTestEnv();
        // The first half of the expression walks CS.A.B and thereby creates it. rawget skips
        // metamethods, so it finds B only if that walk stored the table in CS.A.
        Assert.Equal(true, t.Eval("type(CS.A.B) == 'table' and rawget(CS.A, 'B') == CS.A.B"));
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("CS.A.B()"));
        Assert.Contains("no such type: A.B", e.Message);
        Assert.Equal(typeof(int), t.Eval("typeof(CS.System.Int32)"));
    }
}
