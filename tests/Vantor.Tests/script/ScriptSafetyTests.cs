/*
 * Checks that Lua code run through the environment can load source text, but neither precompiled
 * chunks nor C libraries. Each test builds its own LuaTestEnv, runs Lua snippets in it, and
 * asserts on the value that comes back or on the ULuaException that is raised. The "Static"
 * collection keeps xunit from running this class in parallel with the others that share it.
 */
using Vantor.Scripting;

namespace Vantor.Tests.Script;

/// <summary>Scripts load text only and no native code.</summary>
[Collection("Static")]
public class ScriptSafetyTests
{
    [Fact]
    public void Precompiled_chunks_are_refused_by_load_loadfile_and_dofile()
    {
        using var t = new LuaTestEnv();
        Assert.Equal(true, t.Eval("(function() local f, e = load(string.dump(function() return 1 end)) return f == nil and e:find('binary') ~= nil end)()"));
        Assert.Equal(true, t.Eval("(function() local f = load(string.dump(function() return 1 end), 'x', 'b') return f == nil end)()"));
        // The path is pasted into quoted Lua strings, where a backslash would start an escape, so
        // it is written with forward slashes.
        string path = Path.Combine(Path.GetTempPath(), "vantor-bytecode-" + Guid.NewGuid() + ".luac").Replace('\\', '/');
        try
        {
            t.Env.DoString($"local h = io.open('{path}', 'wb') h:write(string.dump(function() return 1 end)) h:close()");
            Assert.Equal(true, t.Eval($"loadfile('{path}') == nil"));
            var e = Assert.Throws<ULuaException>(() => t.Env.DoString($"dofile('{path}')"));
            Assert.Contains("binary", e.Message);
            // a bytecode file where a module is looked for is refused too
            t.Env.DoString($"package.path = '{Path.GetDirectoryName(path)!.Replace('\\', '/')}/?.luac'");
            // The name holds no dot, which require would turn into a folder separator, so it fills
            // the ? of package.path unchanged and the bytecode file really is found.
            string mod = Path.GetFileNameWithoutExtension(path);
            Assert.Throws<ULuaException>(() => t.Env.DoString($"require('{mod}')"));
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Equal(2L, t.Eval("load('return 2')()"));
    }

    [Fact]
    public void No_native_code_can_be_loaded()
    {
        using var t = new LuaTestEnv();
        Assert.Equal(true, t.Eval("package.loadlib == nil and package.cpath == ''"));
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("require('lfs')"));
        Assert.Contains("module 'lfs' not found", e.Message);
        // The not-found message lists the places searched, so the absence of .so shows that no C
        // library path was tried.
        Assert.DoesNotContain(".so", e.Message);
    }

    [Fact]
    public void Require_finds_builtin_socket_and_script_modules()
    {
        using var t = new LuaTestEnv();
        Assert.Equal(true, t.Eval("require('socket') == require('socket.core') or type(require('socket').gettime()) == 'number'"));
        Assert.Equal("hello you", t.Eval("require('mods.greet').hello('you')"));
    }
}
