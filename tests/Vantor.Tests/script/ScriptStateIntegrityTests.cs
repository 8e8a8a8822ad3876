/*
 * Exercises the bridge with hostile or unusual script input: rewritten upvalues, replaced registry
 * tables, odd module names, numbers that do not fit and exceptions passed through Lua. Each test
 * creates a fresh Lua state, with the generated registrations when it needs CS types, runs a chunk
 * and then asserts on the result, the error text or the log. A Lua error is the accepted outcome
 * of bad input, and several tests go on to use the same state to show that it still works. Tests
 * that write files or change the static script folder undo that in a finally block.
 */
using System.Runtime.CompilerServices;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>No script value or call may crash the process or reach a loader of precompiled chunks.</summary>
[Collection("Static")]
public class ScriptStateIntegrityTests
{
    [Fact]
    public void No_function_reachable_from_the_loaders_through_the_debug_library_loads_a_precompiled_chunk()
    {
        using var t = GenTestEnv.Create();
        string path = Path.Combine(Path.GetTempPath(), "vantor-bytecode-" + Guid.NewGuid() + ".luac").Replace('\\', '/');
        try
        {
            t.Env.DoString($"local h = io.open('{path}', 'wb') h:write(string.dump(function() return 'ran' end)) h:close()");
            // The chunk starts from the loaders, one CS function and the package searchers, and
            // follows function upvalues down to depth 5, looking inside table upvalues only at
            // depths 0 and 1. The seen table stops cycles. Every function found is then called
            // with the bytecode itself and with the path of the bytecode file, under several mode
            // arguments. Just getting a function back is not enough to count: it must also return
            // 'ran' when called.
            object? found = t.Eval($$"""
                (function()
                  local seen, found = {}, {}
                  local function walk(f, depth)
                    if type(f) ~= 'function' or seen[f] or depth > 5 then return end
                    seen[f] = true
                    found[#found + 1] = f
                    local i = 1
                    while true do
                      local n, v = debug.getupvalue(f, i)
                      if n == nil then break end
                      walk(v, depth + 1)
                      if type(v) == 'table' and depth < 2 then for _, x in pairs(v) do walk(x, depth + 1) end end
                      i = i + 1
                    end
                  end
                  for _, f in ipairs({ load, loadfile, dofile, require, CS.Vantor.UTimer.AddTimer }) do walk(f, 0) end
                  for _, s in ipairs(package.searchers) do walk(s, 0) end
                  local code = string.dump(function() return 'ran' end)
                  for _, f in ipairs(found) do
                    for _, args in ipairs({ { code }, { code, 'x', 'b' }, { code, 'x', 'bt' }, { '{{path}}' }, { '{{path}}', 'b' } }) do
                      local ok, r = pcall(f, table.unpack(args))
                      if ok and type(r) == 'function' and select(2, pcall(r)) == 'ran' then return 'loaded' end
                    end
                  end
                  return #found
                end)()
                """);
            // The chunk returns the string 'loaded' if some function ran the bytecode and the
            // integer count of functions tried otherwise, so a long means that none did.
            Assert.IsType<long>(found);
        }
        finally
        {
            File.Delete(path);
        }
        // the text forms still load, with their chunk name and environment
        Assert.Equal(7L, t.Eval("load('return x', 'c', 't', { x = 7 })()"));
        // load calls the reader until it returns nil. Here the pieces are "return " and "'ab'",
        // the third call gives nil, and the joined chunk returns ab.
        Assert.Equal("ab", t.Eval("(function() local parts = { 'return ', \"'ab'\" } local i = 0 return load(function() i = i + 1 return parts[i] end)() end)()"));
    }

    [Fact]
    public void A_host_function_whose_entry_upvalue_is_rewritten_fails_with_a_lua_error()
    {
        using var t = GenTestEnv.Create();
        // a real host entry of another function: pointing a closure at it must not run it
        lua_pushlightuserdata(t.L, FunctionPointer(ULuaCallbacks.kPrint));
        lua_setglobal(t.L, "other");
        // Clearing the log here means that the last assertion sees only lines the script below
        // caused.
        t.Log.Clear();
        // The callable may be a C function itself or a Lua function that holds one as an upvalue,
        // so the script looks for the C function first. It then overwrites up to ten of its
        // upvalues with the foreign entry and calls the member as usual. The pcall result comes
        // back as text, so "false " at the start means a Lua error was raised and caught.
        object? r = t.Eval("""
            (function()
              local f = CS.Vantor.UEngine.BitMask_Xor
              local cf = debug.getinfo(f, 'S').what == 'C' and f or nil
              for i = 1, cf and 0 or 10 do
                local n, v = debug.getupvalue(f, i)
                if n == nil then break end
                if type(v) == 'function' and debug.getinfo(v, 'S').what == 'C' then cf = v end
              end
              for i = 1, 10 do
                if debug.getupvalue(cf, i) == nil then break end
                debug.setupvalue(cf, i, other)
              end
              local ok, e = pcall(f, 6, 3)
              return tostring(ok) .. ' ' .. tostring(e)
            end)()
            """);
        Assert.StartsWith("false ", (string)r!);
        Assert.Contains("not a registered function", (string)r!);
        // Had the call reached the print entry, a line with the LUA: prefix would be in the log.
        Assert.DoesNotContain(t.Log, l => l.Contains("LUA:"));
    }

    [Theory]
    [InlineData("ULuaIndex")]
    [InlineData("ULuaNewIndex")]
    [InlineData("ULuaClassIndex")]
    [InlineData("ULuaClassNewIndex")]
    [InlineData("Vantor.UTimer")]
    public void A_script_that_replaces_a_bridge_registry_table_gets_a_lua_error(string name)
    {
        using var t = GenTestEnv.Create();
        // The table is replaced before the lookup in the same chunk, so the lookup of the class
        // and its member is what runs into the number 42.
        string? err = t.ErrorOf($"debug.getregistry()['{name}'] = 42 local x = CS.Vantor.UTimer.AddTimer");
        Assert.NotNull(err);
        Assert.Contains("'" + name + "' is not a table", err);
    }

    [Fact]
    public void Replacing_any_bridge_table_in_the_registry_never_crashes_a_script()
    {
        using var t = GenTestEnv.Create();
        const string kWork = """
            local V = CS.System.Numerics.Vector3
            local v = V(1, 2, 3) v.X = 4
            local l = CS.Vantor.UVertices()
            l:Add(v)
            local n = ints.Length + ints[0]
            local g = require('mods.greet')
            return tostring(v) .. tostring(l) .. n
            """;
        // With 5 and 6 in the array, n in the script is 2 + 5 = 7, which covers both a property
        // and an index read.
        t.Parser.Push(t.L, new[] { 5, 6 });
        lua_setglobal(t.L, "ints");
        // This first run must succeed, and it also makes the bridge create the tables it builds on
        // first use, so the sweep below finds them in the registry.
        t.Env.DoString(kWork);
        // every table the bridge keeps under a registry reference or name, one at a time
        var r = t.Env.DoString($$"""
            local reg, keys, failed = debug.getregistry(), {}, 0
            for k, v in pairs(reg) do
              if type(v) == 'table' and k ~= 1 and k ~= 2 and k ~= '_LOADED' and k ~= '_PRELOAD' then keys[#keys + 1] = k end
            end
            for _, k in ipairs(keys) do
              local saved = reg[k]
              reg[k] = 42
              if not pcall(function() {{kWork}} end) then failed = failed + 1 end
              reg[k] = saved
            end
            return #keys, failed
            """)!;
        Assert.True((long)r[0]! > 10);
        // At least one failure proves that the sweep hit tables the work depends on; with none,
        // the test would show nothing.
        Assert.True((long)r[1]! > 0);
        // the state is still sound afterwards
        Assert.Equal(6.0, t.Eval("CS.System.Numerics.Vector3(1, 2, 3).X + 5"));
    }

    [Theory]
    [InlineData("..x")]
    [InlineData(".x")]
    [InlineData("/tmp/x")]
    [InlineData("a..b")]
    [InlineData("a\\\\b")]
    [InlineData("c:x")]
    public void Module_names_that_could_leave_the_script_folder_are_refused_by_every_searcher(string name)
    {
        // The name passes through two layers of escaping: the C# text a\\\\b is a\\b in the chunk,
        // which Lua reads as a\b.
        using var t = new LuaTestEnv();
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString($"require('{name}')"));
        Assert.Contains("refused", e.Message);
        // Lua reports "no file" for each path it tried to open, so its absence shows that the name
        // was turned down before a path was built from it.
        Assert.DoesNotContain("no file", e.Message);
    }

    [Fact]
    public void A_module_name_holding_NUL_is_refused_by_the_file_searcher_instead_of_being_cut_there()
    {
        // require itself cuts a name at NUL; a searcher called directly must not
        using var t = new LuaTestEnv();
        // The last searcher is Lua's own file searcher, and it reads package.path, so that path is
        // pointed at the fixtures for the direct calls below.
        string folder = LuaTestEnv.kFixtures.Replace('\\', '/');
        t.Env.DoString($"package.path = '{folder}/?.lua'");
        // A searcher returns a loader function when it finds the module and a text with the reason
        // when it does not. This call proves that the plain name is found, so the refusals below
        // come from the NUL alone.
        Assert.Equal("function", t.Eval("type(package.searchers[#package.searchers]('mods.greet'))"));
        // Lua reads \0x as a NUL followed by x. If the name were cut at the NUL it would be
        // mods.greet, which was just found, and the type would be "function".
        Assert.Equal("string", t.Eval("type(package.searchers[#package.searchers]('mods.greet\\0x'))"));
        Assert.Contains("refused", (string)t.Eval("package.searchers[#package.searchers]('mods.greet\\0x')")!);
    }

    [Fact]
    public void An_absolute_module_name_does_not_load_a_file_outside_the_script_folder()
    {
        // The name is kept without its extension because the script passes it to require as a
        // module name, while the file on disk carries .lua.
        string file = Path.Combine(Path.GetTempPath(), "vantor-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file + ".lua", "return 'escaped'");
        try
        {
            // the test reader resolves names under the fixtures the way the gateway joins them
            using var t = new LuaTestEnv();
            Assert.NotNull(t.ErrorOf($"return require('{file.Replace('\\', '/')}')"));
        }
        finally
        {
            File.Delete(file + ".lua");
        }
    }

    [Fact]
    public void Luas_own_file_searcher_looks_under_the_script_folder_never_the_working_directory()
    {
        // ScriptFolder is static and outlives this test, so the old value is kept and restored in
        // the finally block.
        string old = ULuaEnv.ScriptFolder;
        string name = "vantor_cwd_" + Guid.NewGuid().ToString("N");
        // A stock package.path includes ./?.lua, so a module placed here would be found if that
        // entry were still present.
        string inCwd = Path.Combine(Directory.GetCurrentDirectory(), name + ".lua");
        File.WriteAllText(inCwd, "return 'from the working directory'");
        try
        {
            // The folder must be set before the environment is built, because package.path is
            // expected to name it right after creation.
            ULuaEnv.ScriptFolder = LuaTestEnv.kFixtures;
            using var t = new LuaTestEnv(Path.Combine(LuaTestEnv.kFixtures, "none"));
            string folder = LuaTestEnv.kFixtures.Replace('\\', '/') + "/";
            Assert.Equal(folder + "?.lua;" + folder + "?/init.lua", t.Eval("package.path"));
            // the bridge's own file searcher reads nothing here, so only Lua's could find the module
            Assert.NotNull(t.ErrorOf($"return require('{name}')"));
            // The same environment still finds a module under the script folder, so the failure
            // above is not simply a searcher that finds nothing.
            Assert.Equal("hello you", t.Eval("require('mods.greet').hello('you')"));
        }
        finally
        {
            ULuaEnv.ScriptFolder = old;
            File.Delete(inCwd);
        }
    }

    [Fact]
    public void Integers_beyond_int_reach_the_64_bit_overloads()
    {
        using var t = GenTestEnv.Create();
        // 1 << 40 needs 41 bits, so an int overload could not carry it, and two arguments that
        // share just that bit must still give true.
        Assert.Equal(true, t.Eval("CS.Vantor.UEngine.BitMask_And(1 << 40, 1 << 40)"));
        // The expected low bits are 6 (110) with the bits of 3 (011) cleared, which is 4 (100); an
        // exclusive or would give 5. Bit 40 must survive, which it would not if the argument were
        // cut to 32 bits.
        Assert.Equal((1L << 40) | 4, t.Eval("CS.Vantor.UEngine.BitMask_Xor((1 << 40) | 6, 3)"));
        // within int the int forms still answer
        Assert.Equal(4L, t.Eval("CS.Vantor.UEngine.BitMask_Xor(6, 3)"));
        // 4 (100) and 3 (011) share no bit, so the answer is false.
        Assert.Equal(false, t.Eval("CS.Vantor.UEngine.BitMask_And(4, 3)"));
    }

    [Theory]
    [InlineData("l:Add('zz')", "int expected, got string")]
    [InlineData("l:Add(1 << 40)", "does not fit int")]
    [InlineData("l:Add(true)", "int expected, got boolean")]
    [InlineData("l[0] = 'zz'", "cannot set")]
    public void A_lua_value_that_does_not_fit_an_int_is_an_argument_error(string chunk, string expected)
    {
        using var t = GenTestEnv.Create();
        t.Parser.Push(t.L, new List<int> { 10 });
        lua_setglobal(t.L, "l");
        string? err = t.ErrorOf(chunk);
        Assert.NotNull(err);
        Assert.Contains(expected, err);
        // A refused value must leave the list as it was: still one element, still 10.
        Assert.Equal(1L, t.Eval("l.Count"));
        Assert.Equal(10L, t.Eval("l[0]"));
        // the readings the bridge always had stay: nil reads 0, a numeric string converts, fractions truncate
        t.Env.DoString("l:Add(nil) l:Add('12') l:Add(3.75)");
        // Read in order, 10 was there from the start, nil gave 0, '12' gave 12 and 3.75 gave 3.
        Assert.Equal([10, 0, 12, 3], GetList(t));
    }

    /// <summary>
    /// Reads the global l as a list. The object is fetched while the value is still on the stack,
    /// and the pop afterwards leaves the stack as it was found.
    /// </summary>
    static List<int> GetList(LuaTestEnv t)
    {
        lua_getglobal(t.L, "l");
        var l = (List<int>)t.Parser.GetObject(t.L, -1, typeof(List<int>))!;
        lua_pop(t.L, 1);
        return l;
    }

    [Fact]
    public void A_table_element_beyond_int_is_skipped_when_a_list_of_int_is_converted()
    {
        using var t = new LuaTestEnv();
        // The unfit elements leave no gap or default value behind: 'zz' and 1 << 40 are dropped,
        // so 1 and 3 end up next to each other.
        t.Env.DoString("v = { 1, 'zz', 1 << 40, 3 }");
        lua_getglobal(t.L, "v");
        var list = (List<int>)t.Parser.GetObject(t.L, -1, typeof(List<int>))!;
        lua_pop(t.L, 1);
        Assert.Equal([1, 3], list);
    }

    [Fact]
    public void A_native_exception_carried_through_lua_keeps_its_original_stack()
    {
        using var t = new LuaTestEnv();
        // The exception is thrown and caught once beforehand, because a .NET exception that was
        // never thrown has no stack trace to preserve.
        Exception original = Thrown();
        t.Env.Global.Set("ex", original);
        // ThrowsAny accepts whatever type arrives. Assert.Same then shows that the very same
        // object came back out of Lua, not a wrapper around it.
        var e = Assert.ThrowsAny<Exception>(() => t.Env.DoString("error(ex)"));
        Assert.Same(original, e);
        Assert.Contains(nameof(Thrown), e.StackTrace);
    }

    /// <summary>
    /// Inlining would remove the frame named Thrown, which the test looks for in the stack trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("from native code");
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
