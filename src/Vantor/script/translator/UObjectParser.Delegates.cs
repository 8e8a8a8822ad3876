using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Delegate bridges: one bridge per Lua function, found again through registry[function] = reference.
public partial class UObjectParser
{
    /// <summary>A native delegate of the wanted type that calls the Lua function at <paramref name="idx"/>.</summary>
    public Delegate CreateDelegateBridge(IntPtr L, Type delegateType, int idx)
    {
        idx = lua_absindex(L, idx);
        lua_pushvalue(L, idx);
        lua_rawget(L, ULuaIndexes.LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == ELuaTypes.LUA_TNUMBER)
        {
            int known = luaex_tointeger(L, -1);
            lua_pop(L, 1);
            if (delegate_bridges.TryGetValue(known, out var weak) && weak.Target is UDelegateBridgeBase live && live.IsAlive)
            {
                if (live.TryGetDelegate(delegateType, out var made))
                    return made!;
                Delegate d = live.GetDelegateByType(delegateType);
                live.AddDelegate(delegateType, d);
                return d;
            }
        }
        else
        {
            lua_pop(L, 1);
        }

        lua_pushvalue(L, idx);
        int reference = luaL_ref(L);
        lua_pushvalue(L, idx);
        luaex_pushinteger(L, reference);
        lua_rawset(L, ULuaIndexes.LUA_REGISTRYINDEX);

        UDelegateBridge bridge;
        try
        {
            bridge = new UDelegateBridge(reference, mEnv);
        }
        catch
        {
            lua_pushvalue(L, idx);
            lua_pushnil(L);
            lua_rawset(L, ULuaIndexes.LUA_REGISTRYINDEX);
            lua_unref(L, reference);
            throw;
        }
        try
        {
            Delegate ret = bridge.GetDelegateByType(delegateType);
            bridge.AddDelegate(delegateType, ret);
            delegate_bridges[reference] = new WeakReference(bridge);
            return ret;
        }
        catch
        {
            // releases the reference and the function's registry entry
            bridge.Dispose();
            throw;
        }
    }

    /// <summary>The environment closes: every bridge still held turns dead instead of keeping the state open.</summary>
    internal int KillDelegateBridges()
    {
        int killed = 0;
        foreach (var weak in delegate_bridges.Values)
        {
            if (weak.Target is UDelegateBridgeBase bridge && bridge.IsAlive)
            {
                bridge.MarkEnvDisposed();
                killed++;
            }
        }
        delegate_bridges.Clear();
        return killed;
    }
}
