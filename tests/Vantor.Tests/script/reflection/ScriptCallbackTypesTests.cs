using System.Text;
using Vantor.Tests.resources;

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
        Assert.Equal("p1.0;Town false;resources 2 nil", r[0]);
    }

    [Fact]
    public void Gateway_handlers_written_in_lua_answer_reads_existence_and_queries()
    {
        using var t = GenTestEnv.Create();
        try
        {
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
            Assert.Equal(Encoding.UTF8.GetBytes("bin:a.u"), UFileReaderProxy.ReadBinaryFile("a.u"));
            Assert.Equal(QueryFileResult.eOK, UFileReaderProxy.QueryFile("q", out string real, out int offset));
            Assert.Equal(("packs/q.qpk", 12), (real, offset));
            // and a script reading through the gateway reaches its own handler
            Assert.Equal("txt:b.lua", t.Eval("CS.Vantor.UFileReaderProxy.ReadStringFile('b.lua')"));
        }
        finally
        {
            UFileReaderProxy.RegisterReadFileHandler(null, null, null, null);
        }
    }
}
