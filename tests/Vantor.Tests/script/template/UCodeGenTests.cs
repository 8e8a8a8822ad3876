/*
 * Checks the template generator, which turns text with <% code %> and <%= expression %> blocks
 * into a Lua chunk. UCodeParser.Parse splits the template, UCodeGen.ComposeCode writes the chunk's
 * source, Compile loads it as a function and Execute runs it and returns the text. The same steps
 * are open to scripts as codeGen.compile and codeGen.execute, and the tests compare both routes.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script.Template;

[Collection("Static")]
public class UCodeGenTests
{
    [Fact]
    public void A_template_composes_into_the_collecting_chunk()
    {
        // Plain text becomes a quoted string, and an expression is wrapped in tostring, so a nil
        // or a number can still be joined.
        string code = UCodeGen.ComposeCode(UCodeParser.Parse("Hello <%= name %>!"));
        Assert.Equal(
            "local __text_gen = { };\r\n" +
            "table.insert(__text_gen, \"Hello \");\r\n" +
            "table.insert(__text_gen, tostring( name ));\r\n" +
            "table.insert(__text_gen, \"!\");\r\n" +
            "return table.concat(__text_gen);\r\n", code);
    }

    /// <summary>
    /// Covers a close without an open, an open without a close, an open inside a block, and
    /// templates with no content. An empty block is refused only when it stands alone:
    /// "a&lt;%%&gt;b" compiles to "ab" in the next test.
    /// </summary>
    [Theory]
    [InlineData("a %> b")]
    [InlineData("a <% x")]
    [InlineData("<%= a <% b %>")]
    [InlineData("")]
    [InlineData("<%%>")]
    [InlineData("<%=%>")]
    public void Malformed_templates_are_refused(string template)
        => Assert.Throws<UCodeFormatException>(() => UCodeParser.Parse(template));

    [Theory]
    [InlineData("<% for i = 1, 3 do %><%= i %>,<% end %>", "1,2,3,")]
    [InlineData("a<%%>b", "ab")]
    [InlineData("q\"uote\\ back\ttab\nline\r\n 'single' \a\b\f\v", "q\"uote\\ back\ttab\nline\r\n 'single' \a\b\f\v")]
    [InlineData("nul\u00001 kept", "nul\u00001 kept")]   // "\0" then a digit would read back as another character
    [InlineData("<% local x = 2 %><%= x * 21 %>", "42")]
    public void Compiled_templates_give_their_text_exactly(string template, string expected)
    {
        using var t = new LuaTestEnv();
        // Passed as a global rather than pasted into the script, so that quotes, backslashes and
        // control characters reach the compiler unchanged.
        t.Env.Global.Set("tpl", template);
        Assert.Equal(expected, t.Eval("codeGen.execute(codeGen.compile(tpl))"));
        Assert.Equal(expected, UCodeGen.Execute(UCodeGen.Compile(t.Env, template)!));
    }

    [Fact]
    public void Compile_and_execute_failures_have_their_texts()
    {
        using var t = new LuaTestEnv();
        int top = lua_gettop(t.L);
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("codeGen.compile('a %> b')"));
        Assert.StartsWith("code compile error:" + new UCodeFormatException().Message + "\r\n", e.Message);
        // The template is well formed but its code is not valid Lua, so this fails when the
        // composed chunk is loaded, and the message carries the name LuaGen.
        e = Assert.Throws<ULuaException>(() => t.Env.DoString("codeGen.compile('<% if then %>')"));
        Assert.Contains("LuaGen", e.Message);
        e = Assert.Throws<ULuaException>(() => t.Env.DoString("codeGen.execute(5)"));
        Assert.StartsWith("invalid compiled code, function needed!\r\n", e.Message);
        // None of the three failures may leave a value on the stack.
        Assert.Equal(top, lua_gettop(t.L));
    }

    [Fact]
    public void Execute_takes_a_parameter_table_as_the_chunks_globals()
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("f = codeGen.compile('<%= who %> at <%= n %>')");
        // an empty table hides table.insert: the error message comes back as the result
        Assert.Contains("table", (string)t.Eval("codeGen.execute(codeGen.compile('x<%= 1 %>'), {})")!);
        // With nil or a value that is not a table, the chunk keeps its usual globals, where who
        // and n are not set.
        Assert.Equal("nil at nil", t.Eval("codeGen.execute(f, nil)"));
        Assert.Equal("nil at nil", t.Eval("codeGen.execute(f, 5)"));
        // The __index fallback to _G keeps table and tostring within the chunk's reach.
        Assert.Equal("me at 3", t.Eval("codeGen.execute(f, setmetatable({ who = 'me', n = 3 }, { __index = _G }))"));

        var parameters = t.Env.NewTable();
        using (var meta = t.Env.NewTable())
        {
            // Builds the same fallback from C#. Only the handle to the metatable is disposed after
            // the block; the table goes on using it.
            meta.Set("__index", t.Env.Global);
            parameters.SetMetaTable(meta);
        }
        parameters.Set("who", "host");
        parameters.Set("n", 1);
        Assert.Equal("host at 1", UCodeGen.Execute(UCodeGen.Compile(t.Env, "<%= who %> at <%= n %>")!, parameters));
    }
}
