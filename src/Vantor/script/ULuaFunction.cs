using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>Handle of a Lua function.</summary>
public class ULuaFunction : ULuaBase
{
    public ULuaFunction(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>Calls the function in protected mode; its results, or null when it returned none or failed.</summary>
    public object?[]? Call(params object?[] args)
    {
        IntPtr L = mLuaEnv.L;
        var parser = mLuaEnv.Parser!;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, mLuaEnv.ErrorFuncRef);
        lua_getref(L, mRef);
        foreach (var a in args)
            parser.PushAny(L, a);
        if (lua_pcall(L, args.Length, LUA_MULTRET, errFunc) != 0)
        {
            mLuaEnv.ThrowExceptionFromError(oldTop);
            return null;
        }
        lua_remove(L, errFunc);
        return parser.PopValues(L, oldTop);
    }

    public override string ToString() => "function :" + mRef;
}
