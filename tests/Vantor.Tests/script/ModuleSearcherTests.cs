/*
 * Checks how require finds a module: the order of the searchers, the chunk name a module gets and
 * the error texts. Files come from the fixtures folder through LuaTestEnv's script reader, while
 * loaders and resources are supplied by the tests as bytes. A source that returns null passes the
 * search on to the next one; a source whose text does not compile ends it with an error.
 */
using Vantor.Scripting;

namespace Vantor.Tests.Script;

[Collection("Static")]
public class ModuleSearcherTests
{
    [Fact]
    public void Dotted_module_names_load_their_file_through_the_gateway()
    {
        using var t = new LuaTestEnv();
        Assert.Equal("abc", t.Eval("require('a.b.c').name"));
        Assert.Equal("@a/b/c.lua", t.Eval("require('a.b.c').source"));
        // every dot becomes a slash, also the one before "lua"
        Assert.Equal("x/lua.lua", t.Eval("require('x.lua')"));
    }

    [Fact]
    public void Searchers_are_asked_builtin_then_loaders_then_resources_then_files()
    {
        // The resource reader is static and LuaTestEnv does not restore it, so it is saved here
        // and put back in the finally block, even when an assertion fails.
        var oldResource = ULuaEnv.ResourceReader;
        try
        {
            ULuaEnv.ResourceReader = path => path == "both.lua" ? "return 'from resource'"u8.ToArray() : null;
            using var t = new LuaTestEnv();
            Assert.Equal("from resource", t.Eval("require('both')"));
            // the built-in socket core answers before any file is looked for
            Assert.Equal(true, t.Eval("type(require('socket').gettime) == 'function' and type(require('socket.core').sleep) == 'function'"));
            // the final list: preload, our four, Lua's own text-only file searcher; no C searchers
            Assert.Equal(6L, t.Eval("#package.searchers"));
        }
        finally
        {
            ULuaEnv.ResourceReader = oldResource;
        }
    }

    [Fact]
    public void A_custom_loader_may_rewrite_the_chunk_name_but_not_the_error_texts()
    {
        using var t = new LuaTestEnv();
        t.Env.AddLoader((ref string name) =>
        {
            if (!name.StartsWith("virt", StringComparison.Ordinal))
                return null;
            // Decided before name is overwritten, since the comparison needs the name that was
            // asked for.
            bool bad = name == "virt_bad";
            name = "virtual/" + name + ".txt";
            // The first text is an unfinished table and fails to compile; the second returns its
            // own chunk name, which shows the rewritten name with Lua's "@" before it.
            return bad ? "return {"u8.ToArray() : "return debug.getinfo(1, 'S').source"u8.ToArray();
        });
        Assert.Equal("@virtual/virt.txt", t.Eval("require('virt')"));
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("require('virt_bad')"));
        // The message names the module as required, not the virtual path the loader put in its
        // place.
        Assert.StartsWith("error loading module virt_bad from CustomLoader, ", e.Message);
    }

    [Fact]
    public void A_module_that_does_not_compile_stops_the_search()
    {
        using var t = new LuaTestEnv();
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("require('broken_mod')"));
        Assert.StartsWith("error loading module broken_mod from streamingAssetsPath, ", e.Message);
    }

    [Fact]
    public void A_missing_module_lists_every_searchers_miss_text()
    {
        using var t = new LuaTestEnv();
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("require('no.such')"));
        string m = e.Message;
        string[] parts =
        [
            "module 'no.such' not found:",
            "no field package.preload['no.such']",
            "no such builtin lib 'no.such'",
            "no such file 'no.such' in CustomLoaders!",
            "no such resource 'no/such.lua'",
            "no such file 'no/such.lua' in streamingAssetsPath!",
            "no file '",
        ];
        int at = 0;
        foreach (string p in parts)
        {
            // Each search starts behind the previous match, so the texts must appear in this order
            // and not merely somewhere in the message.
            int i = m.IndexOf(p, at, StringComparison.Ordinal);
            Assert.True(i >= 0, "missing, in order: " + p + "\n" + m);
            at = i + p.Length;
        }
    }

    [Fact]
    public void Builtin_initialisers_must_be_static_and_unique()
    {
        using var t = new LuaTestEnv();
        var holder = new ModuleSearcherTests();
        // A delegate to an instance method carries a target object, which is refused. The name
        // "socket" is already taken in a new environment, so adding it again fails even with a
        // static function.
        Assert.Throws<InvalidOperationException>(() => t.Env.AddBuildin("mine", holder.Instance));
        Assert.Throws<ArgumentException>(() => t.Env.AddBuildin("socket", ULuaCallbacks.LoadSocketCore));
    }

    /// <summary>
    /// Needed only for its delegate with a target; AddBuildin throws before the body could run.
    /// </summary>
    int Instance(IntPtr L) => 0;
}
