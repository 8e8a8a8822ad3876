/*
 * Moves values between native code and the Lua stack in a form chosen by their type. PushAny picks
 * the form from the runtime type, while PushByType and Get use tables of typed delegates, built on
 * first use, and fall back to PushAny or GetObject for types not in them. Decimals travel as
 * 16-byte struct userdata recognised by mDecimalTypeId. The Register methods add further by-value
 * types to both the typed tables and the boxed maps, so that either route finds them.
 */
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Values whose Lua form depends on their kind: primitives, strings, byte arrays, decimals, enumerations.
public partial class UObjectParser
{
    /// <summary>
    /// The tests run from special to general: strings, byte arrays, Lua wrappers and lua_CSFunction
    /// are reference types with a form of their own and must be caught before the general Push;
    /// structs try the packed form, then a registered push, then a boxed handle.
    /// </summary>
    public void PushAny(IntPtr L, object? o)
    {
        if (o == null)
        {
            lua_pushnil(L);
            return;
        }
        Type t = o.GetType();
        // Enums are not primitive to reflection, so they pass down to the value-type branches and,
        // unless registered there, reach Push, which caches them.
        if (t.IsPrimitive)
            PushPrimitive(L, o);
        else if (o is string s)
            lua_pushstring(L, s);
        else if (t == typeof(byte[]))
            lua_pushstring(L, (byte[])o);
        else if (o is decimal d)
            PushDecimal(L, d);
        else if (o is ULuaBase lb)
            lb.Push(L);
        else if (o is lua_CSFunction fn)
            Push(L, fn);
        else if (!t.IsValueType)
            Push(L, o);
        else if (TryPushPacked(L, o))
            return;
        else if (mCustomPushFuncs.TryGetValue(t, out var push))
            push(L, o);
        else
            Push(L, o);
    }

    /// <summary>
    /// Works on the boxed runtime type. UIntPtr also counts as primitive but has no case, so it
    /// ends in the exception.
    /// </summary>
    public void PushPrimitive(IntPtr L, object o)
    {
        switch (o)
        {
            case sbyte v: luaex_pushinteger(L, v); break;
            case byte v: luaex_pushinteger(L, v); break;
            case short v: luaex_pushinteger(L, v); break;
            case ushort v: luaex_pushinteger(L, v); break;
            case int v: luaex_pushinteger(L, v); break;
            case uint v: luaex_pushuint(L, v); break;
            case float v: lua_pushnumber(L, v); break;
            case double v: lua_pushnumber(L, v); break;
            case IntPtr v: lua_pushlightuserdata(L, v); break;
            // A char travels as its code, so 'A' reaches Lua as 65 and not as a string.
            case char v: luaex_pushinteger(L, v); break;
            // A double holds whole numbers exactly only up to 2^53, so 64-bit values do not go
            // through lua_pushnumber.
            case long v: lua_pushint64(L, v); break;
            case ulong v: lua_pushuint64(L, v); break;
            case bool v: lua_pushboolean(L, v); break;
            default: throw new InvalidOperationException("No support type " + o.GetType());
        }
    }

    /// <summary>
    /// The delegate stored under a type must be exactly Action&lt;IntPtr, thatType&gt;, because
    /// TryGetPushFuncByType casts it to that; a mismatch would surface as an InvalidCastException
    /// at the first push.
    /// </summary>
    Dictionary<Type, Delegate> BuildPushFuncs()
    {
        var funcs = new Dictionary<Type, Delegate>
        {
            [typeof(decimal)] = new Action<IntPtr, decimal>(PushDecimal),
            [typeof(int)] = new Action<IntPtr, int>(luaex_pushinteger),
            [typeof(double)] = new Action<IntPtr, double>(lua_pushnumber),
            [typeof(string)] = new Action<IntPtr, string>(lua_pushstring),
            [typeof(byte[])] = new Action<IntPtr, byte[]>(lua_pushstring),
            [typeof(bool)] = new Action<IntPtr, bool>(lua_pushboolean),
            [typeof(long)] = new Action<IntPtr, long>(lua_pushint64),
            [typeof(ulong)] = new Action<IntPtr, ulong>(lua_pushuint64),
            [typeof(IntPtr)] = new Action<IntPtr, IntPtr>(lua_pushlightuserdata),
            [typeof(byte)] = new Action<IntPtr, byte>((L, v) => luaex_pushinteger(L, v)),
            [typeof(sbyte)] = new Action<IntPtr, sbyte>((L, v) => luaex_pushinteger(L, v)),
            [typeof(char)] = new Action<IntPtr, char>((L, v) => luaex_pushinteger(L, v)),
            [typeof(short)] = new Action<IntPtr, short>((L, v) => luaex_pushinteger(L, v)),
            [typeof(ushort)] = new Action<IntPtr, ushort>((L, v) => luaex_pushinteger(L, v)),
            [typeof(uint)] = new Action<IntPtr, uint>(luaex_pushuint),
            [typeof(float)] = new Action<IntPtr, float>((L, v) => lua_pushnumber(L, v)),
        };
        AddPackedPushFuncs(funcs);
        return funcs;
    }

    /// <summary>
    /// Mirrors BuildPushFuncs for reading. The narrow integer types use unchecked casts, which keep
    /// the low bits without raising: 300 arriving at the byte cast becomes 44, and -1 at the ushort
    /// cast becomes 65535.
    /// </summary>
    Dictionary<Type, Delegate> BuildGetFuncs()
    {
        var funcs = new Dictionary<Type, Delegate>
        {
            [typeof(int)] = new Func<IntPtr, int, int>(luaex_checkint),
            [typeof(double)] = new Func<IntPtr, int, double>(luaex_checknumber),
            [typeof(string)] = new Func<IntPtr, int, string?>(lua_tostring),
            [typeof(byte[])] = new Func<IntPtr, int, byte[]?>(lua_tobytes),
            [typeof(bool)] = new Func<IntPtr, int, bool>(lua_toboolean),
            [typeof(long)] = new Func<IntPtr, int, long>(luaex_checkint64),
            [typeof(ulong)] = new Func<IntPtr, int, ulong>(luaex_checkuint64),
            [typeof(IntPtr)] = new Func<IntPtr, int, IntPtr>(lua_touserdata),
            [typeof(decimal)] = new Func<IntPtr, int, decimal>((L, i) => { Get(L, i, out decimal d); return d; }),
            [typeof(byte)] = new Func<IntPtr, int, byte>((L, i) => unchecked((byte)luaex_checkinteger(L, i, "byte"))),
            [typeof(sbyte)] = new Func<IntPtr, int, sbyte>((L, i) => unchecked((sbyte)luaex_checkinteger(L, i, "sbyte"))),
            [typeof(char)] = new Func<IntPtr, int, char>((L, i) => unchecked((char)luaex_checkinteger(L, i, "char"))),
            [typeof(short)] = new Func<IntPtr, int, short>((L, i) => unchecked((short)luaex_checkinteger(L, i, "short"))),
            [typeof(ushort)] = new Func<IntPtr, int, ushort>((L, i) => unchecked((ushort)luaex_checkinteger(L, i, "ushort"))),
            [typeof(uint)] = new Func<IntPtr, int, uint>(luaex_checkuint),
            [typeof(float)] = new Func<IntPtr, int, float>((L, i) => (float)luaex_checknumber(L, i)),
        };
        AddPackedGetFuncs(funcs);
        return funcs;
    }

    /// <summary>
    /// Looks up the exact T, without base types or Nullable unwrapping, so an enum or int? is not
    /// found under its underlying type and the caller takes the untyped route.
    /// </summary>
    public bool TryGetPushFuncByType<T>(out Action<IntPtr, T>? func)
    {
        // Built on first use, either here or in RegisterPushAndGetAndUpdate, whichever runs first.
        mPushFuncWithType ??= BuildPushFuncs();
        func = mPushFuncWithType.TryGetValue(typeof(T), out var d) ? (Action<IntPtr, T>)d : null;
        return func != null;
    }

    public bool TryGetGetFuncByType<T>(out Func<IntPtr, int, T>? func)
    {
        mGetFuncWithType ??= BuildGetFuncs();
        func = mGetFuncWithType.TryGetValue(typeof(T), out var d) ? (Func<IntPtr, int, T>)d : null;
        return func != null;
    }

    /// <summary>
    /// A typed hit pushes without boxing; the fallback boxes a struct and lets PushAny choose by
    /// runtime type.
    /// </summary>
    public void PushByType<T>(IntPtr L, T v)
    {
        if (TryGetPushFuncByType<T>(out var push))
            push!(L, v);
        else
            PushAny(L, v);
    }

    /// <summary>
    /// Types in the typed table are read directly; others go through GetObject, whose result is
    /// checked here because it can return an object of a different type than the one asked for.
    /// </summary>
    public void Get<T>(IntPtr L, int index, out T v)
    {
        if (TryGetGetFuncByType<T>(out var get))
        {
            v = get!(L, index);
            return;
        }
        object? o = GetObject(L, index, typeof(T));
        if (typeof(T).IsValueType)
        {
            // null fails this pattern as well, so a value type throws where a reference type below
            // receives its default.
            if (o is not T tv)
                throw new InvalidCastException("can not convert " + (o?.ToString() ?? "nil") + " to " + typeof(T));
            v = tv;
            return;
        }
        v = o == null ? default! : o is T r ? r : throw new InvalidCastException("invalid cast from " + o.GetType() + " to " + typeof(T));
    }

    public bool Assignable<T>(IntPtr L, int index) => Assignable(L, index, typeof(T));

    public T[] GetParams<T>(IntPtr L, int index)
    {
        // Counts from index to the top: top 5 and index 3 give 3 values, while index 6 gives 0 and
        // an empty array. The index must be positive, since a relative one would break the
        // subtraction.
        int n = Math.Max(lua_gettop(L) - index + 1, 0);
        var ret = new T[n];
        for (int i = 0; i < n; i++)
            Get(L, index + i, out ret[i]);
        return ret;
    }

    /// <summary>
    /// A function becomes a bridge delegate, and userdata must hold a T or the cast throws; nil,
    /// numbers and other Lua types give null without an error.
    /// </summary>
    public T? GetDelegate<T>(IntPtr L, int index) where T : class
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TFUNCTION:
                return (T)(object)CreateDelegateBridge(L, typeof(T), index);
            case ELuaTypes.LUA_TUSERDATA:
                object? o = SafeGetCSObj(L, index);
                return o == null ? null : o as T ?? throw new InvalidCastException("invalid cast from " + o.GetType() + " to " + typeof(T));
            default:
                return null;
        }
    }

    // ---- decimal ----

    public bool IsDecimal(IntPtr L, int index) => mDecimalTypeId != -1 && luaex_gettypeid(L, index) == mDecimalTypeId;

    public void PushDecimal(IntPtr L, decimal val)
    {
        // The id is created by the first decimal pushed; until then IsDecimal is false for every
        // value.
        if (mDecimalTypeId == -1)
            mDecimalTypeId = GetTypeId(L, typeof(decimal));
        IntPtr buff = luaex_pushstruct(L, 16, mDecimalTypeId);
        if (!luaex_pack_decimal(buff, 0, ref val))
            throw new InvalidOperationException("pack fail for decimal ,value=" + val);
    }

    public void Get(IntPtr L, int index, out decimal val)
    {
        ELuaTypes t = lua_type(L, index);
        if (t == ELuaTypes.LUA_TNUMBER)
        {
            // Whole 64-bit values are read as integers to stay exact. The other path goes through
            // double, where the cast to decimal rounds to about 15 significant digits and throws
            // OverflowException for NaN or values beyond decimal's range.
            val = lua_isint64(L, index) ? lua_toint64(L, index) : (decimal)lua_tonumber(L, index);
            return;
        }
        if (t == ELuaTypes.LUA_TUSERDATA)
        {
            // Without the -1 test, userdata that has no type id would compare equal to an id not
            // yet assigned.
            if (mDecimalTypeId == -1 || luaex_gettypeid(L, index) != mDecimalTypeId)
                throw new InvalidOperationException("invalid user data for decimal!");
            IntPtr buff = luaex_tostruct(L, index);
            if (!luaex_unpack_decimal(buff, 0, out byte scale, out byte sign, out int hi32, out ulong lo64))
                throw new InvalidOperationException("unpack decimal fail!");
            // lo64 is split into the low and middle words, and bit 0x80 of sign makes the value
            // negative. With lo64 = 15, hi32 = 0, scale = 1 and sign = 0x80 the result is -1.5.
            val = new decimal((int)(lo64 & 0xFFFFFFFF), (int)(lo64 >> 32), hi32, (sign & 0x80) != 0, scale);
            return;
        }
        throw new InvalidOperationException("invalid lua value for decimal, LuaType = " + TypeName(t));
    }

    // ---- enumerations ----

    public int TranslateToEnumToTop(IntPtr L, Type type, int idx)
    {
        object res;
        ELuaTypes lt = lua_type(L, idx);
        if (lt == ELuaTypes.LUA_TNUMBER)
        {
            // ToObject does not check that a member is defined, so an unknown number still yields
            // an enum value.
            res = Enum.ToObject(type, luaex_tointeger(L, idx));
        }
        else if (lt == ELuaTypes.LUA_TSTRING)
        {
            // Parse is case-sensitive and throws on an unknown name; the exception is turned into
            // a Lua error with the same message.
            try
            {
                res = Enum.Parse(type, lua_tostring(L, idx)!);
            }
            catch (Exception e)
            {
                return luaL_error(L, e.Message);
            }
        }
        else
        {
            return luaL_error(L, "#1 argument must be a integer or a string");
        }
        // Leaves the enum on top of the stack and returns 1, the number of results for Lua.
        PushAny(L, res);
        return 1;
    }

    // ---- registered by-value operations ----

    public void RegisterCustomOP(Type type, PushCSObject? push, GetCSObject? get, UpdateCSObject? update)
    {
        // An operation passed as null stays unregistered; Add throws if the type already has that
        // operation.
        if (push != null)
            mCustomPushFuncs.Add(type, push);
        if (get != null)
            mCustomGetFuncs.Add(type, get);
        if (update != null)
            mCustomUpdateFuncs.Add(type, update);
    }

    /// <summary>The translator moves values of the type by value itself: registered by-value types and the packed ones, whose userdata hold no handle to collect.</summary>
    public bool HasCustomOP(Type type) => mCustomPushFuncs.ContainsKey(type) || IsPacked(type);

    public void RegisterPushAndGetAndUpdate<T>(Action<IntPtr, T> push, GetFunc<T> get, Action<IntPtr, int, T> update)
    {
        // Both tables are built before the check, so built-in types count as taken: registering
        // int or string throws.
        mPushFuncWithType ??= BuildPushFuncs();
        mGetFuncWithType ??= BuildGetFuncs();
        Type type = typeof(T);
        if (mPushFuncWithType.ContainsKey(type) || mGetFuncWithType.ContainsKey(type))
            throw new InvalidOperationException("push or get of " + type + " has register!");
        mPushFuncWithType.Add(type, push);
        // The typed table expects a returned value, while GetFunc delivers through an out
        // parameter, hence the wrapper.
        mGetFuncWithType.Add(type, new Func<IntPtr, int, T>((L, idx) => { get(L, idx, out T v); return v; }));
        // The boxed versions serve the routes that know the type only at run time: PushAny,
        // GetCSObj, GetObject and Update.
        RegisterCustomOP(type, (L, obj) => push(L, (T)obj), (L, idx) => { get(L, idx, out T v); return v; }, (L, idx, obj) => update(L, idx, (T)obj));
    }

    /// <summary>
    /// Adds reading through the caster alone; pushing a T is unaffected, and the result is boxed on
    /// its way through.
    /// </summary>
    public void RegisterCaster<T>(GetFunc<T> get) => mObjectCaster.AddCaster(typeof(T), (L, idx, target) => { get(L, idx, out T v); return v; });
}
