using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Handle of a Lua function. Calls run in protected mode under the environment's message handler; a script error
/// goes to the error policy, and when the policy lets it pass the call returns its empty result.
/// </summary>
public class ULuaFunction : ULuaBase
{
    public ULuaFunction(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>Its results, or null when it returned none or failed.</summary>
    public object?[]? Call(params object?[]? args) => Call(args, null);

    /// <summary>Its results, each converted to the type at its position in <paramref name="returnTypes"/> when given.</summary>
    public object?[]? Call(object?[]? args, Type[]? returnTypes)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        lua_getref(L, mLuaReference);
        int n = args?.Length ?? 0;
        for (int i = 0; i < n; i++)
            parser.PushAny(L, args![i]);
        if (lua_pcall(L, n, LUA_MULTRET, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return null;
        }
        lua_remove(L, errFunc);
        return returnTypes == null ? parser.PopValues(L, oldTop) : parser.PopValues(L, oldTop, returnTypes);
    }

    public void Action<T>(T a)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        lua_getref(L, mLuaReference);
        parser.PushByType(L, a);
        if (lua_pcall(L, 1, 0, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return;
        }
        lua_settop(L, oldTop);
    }

    public void Action<T1, T2>(T1 a1, T2 a2)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        lua_getref(L, mLuaReference);
        parser.PushByType(L, a1);
        parser.PushByType(L, a2);
        if (lua_pcall(L, 2, 0, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return;
        }
        lua_settop(L, oldTop);
    }

    public TResult Func<T, TResult>(T a)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        lua_getref(L, mLuaReference);
        parser.PushByType(L, a);
        if (lua_pcall(L, 1, 1, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return default!;
        }
        return ReadResult<TResult>(L, parser, oldTop);
    }

    public TResult Func<T1, T2, TResult>(T1 a1, T2 a2)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        int errFunc = luaex_load_error_func(L, ErrorFuncRef);
        lua_getref(L, mLuaReference);
        parser.PushByType(L, a1);
        parser.PushByType(L, a2);
        if (lua_pcall(L, 2, 1, errFunc) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return default!;
        }
        return ReadResult<TResult>(L, parser, oldTop);
    }

    static TResult ReadResult<TResult>(IntPtr L, UObjectParser parser, int oldTop)
    {
        try
        {
            parser.Get(L, -1, out TResult ret);
            return ret;
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    /// <summary>A delegate of type <typeparamref name="T"/> that calls this function, through its delegate bridge.</summary>
    public T Cast<T>() where T : class
    {
        Type t = typeof(T);
        if (!typeof(Delegate).IsAssignableFrom(t) || t == typeof(Delegate) || t == typeof(MulticastDelegate))
            throw new InvalidOperationException(t.Name + " is not a delegate type");
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        Push(L);
        try
        {
            return (T)(object)parser.CreateDelegateBridge(L, t, -1);
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    /// <summary>Makes the table the function's environment (its _ENV).</summary>
    public void SetEnv(ULuaTable env)
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        Push(L);
        env.Push(L);
        lua_setfenv(L, -2);
        lua_settop(L, oldTop);
    }

    public override string ToString() => "function :" + mLuaReference;
}
