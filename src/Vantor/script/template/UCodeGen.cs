using System.Text;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Turns templates into Lua chunks that collect their pieces and return the concatenation; installed in every
/// environment as the global table <c>codeGen</c> with <c>compile</c> and <c>execute</c>.
/// </summary>
public static class UCodeGen
{
    static readonly lua_CSFunction kCompile = Compile;
    static readonly lua_CSFunction kExecute = Execute;

    public static void OpenLib(IntPtr L)
    {
        lua_newtable(L);
        lua_pushstring(L, "compile");
        lua_pushstdcallcfunction(L, kCompile);
        lua_rawset(L, -3);
        lua_pushstring(L, "execute");
        lua_pushstdcallcfunction(L, kExecute);
        lua_rawset(L, -3);
        if (luaex_setglobal(L, "codeGen") != 0)
        {
            lua_pop(L, 1);
            throw new InvalidOperationException("call luaex_setglobal fail!");
        }
    }

    public static string ComposeCode(List<UChunk> chunks)
    {
        var sb = new StringBuilder();
        sb.Append("local __text_gen = { };\r\n");
        foreach (var c in chunks)
        {
            switch (c.Type)
            {
                case ETokenType.eTT_Code:
                    sb.Append(c.Text).Append("\r\n");
                    break;
                case ETokenType.eTT_Eval:
                    sb.Append("table.insert(__text_gen, tostring(").Append(c.Text).Append("));\r\n");
                    break;
                default:
                    sb.Append("table.insert(__text_gen, \"").Append(c.Text).Append("\");\r\n");
                    break;
            }
        }
        sb.Append("return table.concat(__text_gen);\r\n");
        return sb.ToString();
    }

    public static ULuaFunction? Compile(ULuaEnv env, string snippet)
        => env.LoadString(ComposeCode(UCodeParser.Parse(snippet)), "LuaGen");

    /// <summary>Runs with <paramref name="parameters"/> as the chunk's globals; a script error goes to the error policy.</summary>
    public static string? Execute(ULuaFunction compiled, ULuaTable parameters)
    {
        compiled.SetEnv(parameters);
        return Execute(compiled);
    }

    public static string? Execute(ULuaFunction compiled)
    {
        object?[]? ret = compiled.Call();
        return ret == null || ret.Length == 0 ? null : ret[0]?.ToString();
    }

    [UNativeCallback]
    public static int Compile(IntPtr L)
    {
        string code;
        try
        {
            code = ComposeCode(UCodeParser.Parse(lua_tostring(L, 1) ?? ""));
        }
        catch (Exception e)
        {
            return luaL_error(L, string.Format("code compile error:{0}\r\n", e.Message));
        }
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(code);
            if (luaexL_loadbuffer(L, bytes, bytes.Length, "LuaGen") != 0)
                return lua_error(L);
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception in codeGen.compile: " + e);
        }
    }

    [UNativeCallback]
    public static int Execute(IntPtr L)
    {
        try
        {
            if (!lua_isfunction(L, 1))
                return luaL_error(L, "invalid compiled code, function needed!\r\n");
            if (lua_istable(L, 2))
            {
                lua_pushvalue(L, 2);
                lua_setfenv(L, 1);
            }
            lua_pushvalue(L, 1);
            lua_pcall(L, 0, 1, 0);
            return 1;
        }
        catch (Exception e)
        {
            return luaL_error(L, "native exception in codeGen.execute: " + e);
        }
    }
}
