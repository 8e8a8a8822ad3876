using System.Collections;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>A Lua table serving as a native enumerator through its fields MoveNext, Reset and Current.</summary>
public class USystemCollectionsIEnumeratorBridge : ULuaBase, IEnumerator
{
    public USystemCollectionsIEnumeratorBridge(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>The maker the translator uses to turn a table into an enumerator.</summary>
    public static ULuaBase __Create(int reference, ULuaEnv env) => new USystemCollectionsIEnumeratorBridge(reference, env);

    public object? Current
    {
        get
        {
            IntPtr L = this.L;
            int oldTop = lua_gettop(L);
            Push(L);
            lua_pushstring(L, "Current");
            if (luaex_pgettable(L, -2) != 0)
            {
                Env.ThrowExceptionFromError(oldTop);
                return null;
            }
            object? ret = Parser.GetObject(L, -1);
            lua_settop(L, oldTop);
            return ret;
        }
    }

    public bool MoveNext() => CallField("MoveNext", 1) is bool b && b;

    public void Reset() => CallField("Reset", 0);

    // Reads the field, calls it with the table as its only argument; null when the policy let a failure pass.
    object? CallField(string name, int nResults)
    {
        if (!CallOwnFunction(name, nResults, missingFails: true, out int oldTop))
            return null;
        object? ret = nResults == 0 ? null : lua_toboolean(L, -1);
        lua_settop(L, oldTop);
        return ret;
    }
}
