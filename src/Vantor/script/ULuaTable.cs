using System.Collections;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Handle of a Lua table. Every operation leaves the stack at the top it found, also when it fails or when the
/// error policy lets a script error pass.
/// </summary>
public class ULuaTable : ULuaBase
{
    public ULuaTable(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>table[key] with metamethods. A failing read raises at once; it does not go through the error policy.</summary>
    public void Get<TKey, TValue>(TKey key, out TValue value)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        Push(L);
        parser.PushByType(L, key);
        if (luaex_pgettable(L, -2) != 0)
        {
            string? err = lua_tostring(L, -1);
            lua_settop(L, oldTop);
            throw new InvalidOperationException("get field [" + key + "] error:" + err);
        }
        try
        {
            ReadValue(L, parser, out value);
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public TValue Get<TValue>(string key)
    {
        Get(key, out TValue value);
        return value;
    }

    public TValue Get<TKey, TValue>(TKey key)
    {
        Get(key, out TValue value);
        return value;
    }

    /// <summary>table[key] = value with metamethods, under a protected call; a failure goes to the error policy.</summary>
    public void Set<TKey, TValue>(TKey key, TValue value)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        Push(L);
        parser.PushByType(L, key);
        parser.PushByType(L, value);
        if (luaex_psettable(L, -3) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return;
        }
        lua_settop(L, oldTop);
    }

    /// <summary>Reads along a dotted path of fields; a script error gives the default once the policy lets it pass.</summary>
    public T GetInPath<T>(string path)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        Push(L);
        if (luaex_pgettable_bypath(L, -1, path) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return default!;
        }
        try
        {
            ReadValue(L, parser, out T value);
            return value;
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public void SetInPath<T>(string path, T value)
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        Push(L);
        Parser.PushByType(L, value);
        if (luaex_psettable_bypath(L, -2, path) != 0)
        {
            Env.ThrowExceptionFromError(oldTop);
            return;
        }
        lua_settop(L, oldTop);
    }

    /// <summary>Calls the action for each pair whose key converts to <typeparamref name="TKey"/>.</summary>
    public void ForEach<TKey, TValue>(Action<TKey, TValue> action)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        try
        {
            Push(L);
            lua_pushnil(L);
            while (lua_next(L, -2) != 0)
            {
                if (parser.Assignable<TKey>(L, -2))
                {
                    TKey key = ReadKey<TKey>(L, parser);
                    parser.Get(L, -1, out TValue value);
                    action(key, value);
                }
                lua_pop(L, 1);
            }
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    /// <summary>Every key as a native object, lazily in table order. Disposing the enumeration early restores the stack.</summary>
    public IEnumerable GetKeys()
    {
        foreach (object? key in Keys<object?>(typeof(object)))
            yield return key;
    }

    /// <summary>The keys that convert to <typeparamref name="T"/>, lazily; others are skipped.</summary>
    public IEnumerable<T> GetKeys<T>() => Keys<T>(null);

    // The table and the current key stay on the stack between advances; the iterator's finally restores the top
    // both at the end and when the enumerator is disposed before the end.
    IEnumerable<T> Keys<T>(Type? anyType)
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        try
        {
            Push(L);
            lua_pushnil(L);
            while (lua_next(L, -2) != 0)
            {
                lua_pop(L, 1);
                if (anyType != null)
                {
                    lua_pushvalue(L, -1);
                    object? key = parser.GetObject(L, -1);
                    lua_pop(L, 1);
                    yield return (T)key!;
                }
                else if (parser.Assignable<T>(L, -1))
                {
                    lua_pushvalue(L, -1);
                    parser.Get(L, -1, out T key);
                    lua_pop(L, 1);
                    yield return key;
                }
            }
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    /// <summary>The raw length.</summary>
    public int Length
    {
        get
        {
            IntPtr L = this.L;
            int oldTop = lua_gettop(L);
            Push(L);
            int n = (int)luaex_objlen(L, -1);
            lua_settop(L, oldTop);
            return n;
        }
    }

    public void SetMetaTable(ULuaTable metaTable)
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        Push(L);
        metaTable.Push(L);
        lua_setmetatable(L, -2);
        lua_settop(L, oldTop);
    }

    /// <summary>An interface type gives a Lua-implemented object over this table; other types the translator's conversion.</summary>
    public T Cast<T>()
    {
        IntPtr L = this.L;
        var parser = Parser;
        int oldTop = lua_gettop(L);
        Push(L);
        try
        {
            if (typeof(T).IsInterface)
                return (T)parser.CreateInterfaceBridge(L, typeof(T), -1);
            return (T)parser.GetObject(L, -1, typeof(T))!;
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public override string ToString() => "table :" + mLuaReference;

    // A copy of the key is read, so a conversion in place (a number read as text) cannot derail lua_next.
    static TKey ReadKey<TKey>(IntPtr L, UObjectParser parser)
    {
        lua_pushvalue(L, -2);
        try
        {
            parser.Get(L, -1, out TKey key);
            return key;
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    internal static void ReadValue<T>(IntPtr L, UObjectParser parser, out T value)
    {
        if (lua_isnil(L, -1) && typeof(T).IsValueType)
        {
            // nil into a nullable is its empty value, not a failed cast
            if (Nullable.GetUnderlyingType(typeof(T)) == null)
                throw new InvalidCastException("can not assign nil to " + typeof(T).FullName);
            value = default!;
            return;
        }
        parser.Get(L, -1, out value);
    }
}
