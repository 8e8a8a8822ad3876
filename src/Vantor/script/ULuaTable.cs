using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>Handle of a Lua table.</summary>
public class ULuaTable : ULuaBase
{
    public ULuaTable(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>table[key] = value with metamethods, under a protected call.</summary>
    public void Set(string key, object? value)
    {
        IntPtr L = mLuaEnv.L;
        int oldTop = lua_gettop(L);
        lua_getref(L, mRef);
        lua_pushstring(L, key);
        mLuaEnv.Parser!.PushAny(L, value);
        if (luaex_psettable(L, -3) != 0)
        {
            mLuaEnv.ThrowExceptionFromError(oldTop);
            return;
        }
        lua_settop(L, oldTop);
    }

    /// <summary>The field converted to <typeparamref name="T"/>; default when missing or when the read failed.</summary>
    public T? Get<T>(string key)
    {
        IntPtr L = mLuaEnv.L;
        int oldTop = lua_gettop(L);
        lua_getref(L, mRef);
        lua_pushstring(L, key);
        if (luaex_pgettable(L, -2) != 0)
        {
            mLuaEnv.ThrowExceptionFromError(oldTop);
            return default;
        }
        try
        {
            return lua_isnil(L, -1) ? default : (T?)mLuaEnv.Parser!.GetObject(L, -1, typeof(T));
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public void SetMetaTable(ULuaTable metaTable)
    {
        IntPtr L = mLuaEnv.L;
        int oldTop = lua_gettop(L);
        push(L);
        metaTable.push(L);
        lua_setmetatable(L, -2);
        lua_settop(L, oldTop);
    }

    public override string ToString() => "table :" + mRef;
}
