/*
 * Lets Lua index, assign and measure native arrays, call, join and split native delegates, and
 * read or write members by reflection, private ones included. Each callback takes its
 * UObjectParser from the Lua state, reads its arguments by stack position and returns the number
 * of results it pushed. Arguments that do not fit are answered through luaL_error with a text of
 * their own, while a thrown exception goes to Fail with the callback's name. Array access first
 * tries cases typed to the element, which need no boxing, and leaves the rest to the parser's
 * general conversion.
 */
using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Metamethods of native arrays and delegates, and the luaex member access functions.
public partial class ULuaCallbacks
{
    /// <summary>
    /// Answers one element of the array at stack index 1. The Lua index is used unshifted, so
    /// counting starts at 0: an array of three elements takes 0 to 2 and refuses 3.
    /// </summary>
    [UNativeCallback]
    public static int ArrayIndex(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            if (parser.SafeGetCSObj(L, 1) is not Array array)
                return luaL_error(L, "#1 parameter is not a array!");
            int i = luaex_checkint(L, 2);
            // Only the upper end is tested here. A negative index raises IndexOutOfRangeException
            // at the access below and reaches Lua through Fail.
            if (i >= array.Length)
                return luaL_error(L, "index out of range! i =" + i + ", array.Length=" + array.Length);
            // The exact type tests matter because the runtime lets arrays of same-sized integers
            // pass for one another. A uint[] held as Array also matches int[], so without the test
            // its 4000000000 would be pushed as -294967296, and an enum array would lose its enum
            // type.
            switch (array)
            {
                case int[] a when array.GetType() == typeof(int[]): luaex_pushinteger(L, a[i]); break;
                case float[] a when array.GetType() == typeof(float[]): lua_pushnumber(L, a[i]); break;
                case double[] a when array.GetType() == typeof(double[]): lua_pushnumber(L, a[i]); break;
                case bool[] a when array.GetType() == typeof(bool[]): lua_pushboolean(L, a[i]); break;
                case long[] a when array.GetType() == typeof(long[]): lua_pushint64(L, a[i]); break;
                case ulong[] a when array.GetType() == typeof(ulong[]): lua_pushuint64(L, a[i]); break;
                case sbyte[] a when array.GetType() == typeof(sbyte[]): luaex_pushinteger(L, a[i]); break;
                case short[] a when array.GetType() == typeof(short[]): luaex_pushinteger(L, a[i]); break;
                case ushort[] a when array.GetType() == typeof(ushort[]): luaex_pushinteger(L, a[i]); break;
                // Characters travel as their code, so 'A' arrives in Lua as 65; TrySetFast takes
                // the same number back.
                case char[] a when array.GetType() == typeof(char[]): luaex_pushinteger(L, a[i]); break;
                case uint[] a when array.GetType() == typeof(uint[]): luaex_pushuint(L, a[i]); break;
                case IntPtr[] a when array.GetType() == typeof(IntPtr[]): lua_pushlightuserdata(L, a[i]); break;
                case decimal[] a when array.GetType() == typeof(decimal[]): parser.PushDecimal(L, a[i]); break;
                case string[] a when array.GetType() == typeof(string[]): lua_pushstring(L, a[i]); break;
                // Enums, structs and other classes are boxed by GetValue and pushed by what they
                // are. An array of several dimensions also ends here, where GetValue with a single
                // index throws.
                default: parser.PushAny(L, array.GetValue(i)); break;
            }
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "ArrayIndex", e);
        }
    }

    /// <summary>
    /// Stores the value at stack index 3 into the array, with the same zero-based index and bounds
    /// rule as ArrayIndex.
    /// </summary>
    [UNativeCallback]
    public static int ArrayNewIndex(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            if (parser.SafeGetCSObj(L, 1) is not Array array)
                return luaL_error(L, "#1 parameter is not a array!");
            int i = luaex_checkint(L, 2);
            if (i >= array.Length)
                return luaL_error(L, "index out of range! i =" + i + ", array.Length=" + array.Length);
            // False means nothing was stored yet, so the value is converted to the element type
            // and set by reflection. This covers element types without a typed case and values
            // whose Lua type does not suit one, such as nil for a string[].
            if (!TrySetFast(parser, L, array, i))
                array.SetValue(parser.GetObject(L, 3, array.GetType().GetElementType()!), i);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "ArrayNewIndex", e);
        }
    }

    /// <summary>
    /// Stores without boxing when both the exact array type and the Lua type of the value fit. A
    /// case whose guard fails falls through to false with the array untouched, which leaves the
    /// conversion to the caller.
    /// </summary>
    static bool TrySetFast(UObjectParser parser, IntPtr L, Array array, int i)
    {
        ELuaTypes t = lua_type(L, 3);
        bool num = t == ELuaTypes.LUA_TNUMBER;
        switch (array)
        {
            case int[] a when array.GetType() == typeof(int[]) && luaex_isint(L, 3): a[i] = luaex_checkint(L, 3); return true;
            case float[] a when array.GetType() == typeof(float[]) && num: a[i] = (float)lua_tonumber(L, 3); return true;
            case double[] a when array.GetType() == typeof(double[]) && num: a[i] = lua_tonumber(L, 3); return true;
            case bool[] a when array.GetType() == typeof(bool[]) && t == ELuaTypes.LUA_TBOOLEAN: a[i] = lua_toboolean(L, 3); return true;
            case long[] a when array.GetType() == typeof(long[]) && lua_isint64(L, 3): a[i] = lua_toint64(L, 3); return true;
            case ulong[] a when array.GetType() == typeof(ulong[]) && lua_isuint64(L, 3): a[i] = lua_touint64(L, 3); return true;
            // The narrow integer types keep only the low bits instead of failing on overflow: 200
            // stored in an sbyte[] becomes -56, and 70000 in a ushort[] becomes 4464.
            case sbyte[] a when array.GetType() == typeof(sbyte[]) && num: a[i] = unchecked((sbyte)luaex_tointeger(L, 3)); return true;
            case short[] a when array.GetType() == typeof(short[]) && num: a[i] = unchecked((short)luaex_tointeger(L, 3)); return true;
            case ushort[] a when array.GetType() == typeof(ushort[]) && num: a[i] = unchecked((ushort)luaex_tointeger(L, 3)); return true;
            case char[] a when array.GetType() == typeof(char[]) && num: a[i] = unchecked((char)luaex_tointeger(L, 3)); return true;
            case uint[] a when array.GetType() == typeof(uint[]) && luaex_isuint(L, 3): a[i] = luaex_checkuint(L, 3); return true;
            case IntPtr[] a when array.GetType() == typeof(IntPtr[]) && t == ELuaTypes.LUA_TLIGHTUSERDATA: a[i] = lua_touserdata(L, 3); return true;
            // The pattern has already established decimal[], so the part after the "or" only
            // widens the accepted values from plain numbers to decimals that Lua holds as objects.
            case decimal[] a when array.GetType() == typeof(decimal[]) && num || parser.IsDecimal(L, 3): parser.Get(L, 3, out a[i]); return true;
            case string[] a when array.GetType() == typeof(string[]) && t == ELuaTypes.LUA_TSTRING: a[i] = lua_tostring(L, 3)!; return true;
            default: return false;
        }
    }

    [UNativeCallback]
    public static int ArrayLength(IntPtr L)
    {
        try
        {
            if (Parser(L).SafeGetCSObj(L, 1) is not Array array)
                return luaL_error(L, "#1 parameter is not a array!");
            // Length counts the elements of all dimensions, so a 2 by 3 array answers 6.
            luaex_pushinteger(L, array.Length);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "ArrayLength", e);
        }
    }

    /// <summary>
    /// Calls the delegate at stack index 1 through reflection, with arguments converted to its
    /// declared parameter types, and pushes one result at most.
    /// </summary>
    [UNativeCallback]
    public static int DelegateCall(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            if (parser.SafeGetCSObj(L, 1) is not Delegate d)
                return luaL_error(L, "trying to invoke a value that is not delegate nor callable");
            var ps = d.Method.GetParameters();
            var args = new object?[ps.Length];
            // The delegate itself occupies index 1, so parameter 0 is read from index 2, parameter
            // 1 from index 3, and so on. Arguments beyond the parameter count are not read.
            for (int i = 0; i < ps.Length; i++)
                args[i] = parser.GetObject(L, i + 2, ps[i].ParameterType);
            object? ret;
            try
            {
                ret = d.DynamicInvoke(args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // DynamicInvoke wraps what the target throws. Unwrapping it reports the real cause
                // to Lua rather than the generic invocation message.
                return Fail(L, "DelegateCall", e.InnerException);
            }
            // A void call also yields null from DynamicInvoke; without this test Lua would receive
            // an extra nil as a result.
            if (d.Method.ReturnType == typeof(void))
                return 0;
            parser.PushAny(L, ret);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "DelegateCall", e);
        }
    }

    /// <summary>
    /// A Lua function is wrapped in a bridge of the wanted type; anything else must already be a
    /// native delegate, or the answer is null.
    /// </summary>
    static Delegate? ToDelegate(UObjectParser parser, IntPtr L, int idx, Type type)
        => lua_isfunction(L, idx) ? parser.CreateDelegateBridge(L, type, idx) : parser.SafeGetCSObj(L, idx) as Delegate;

    [UNativeCallback]
    public static int DelegateCombine(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            // Either side may be a Lua function, which has no delegate type of its own, so the
            // type comes from the native object: parameter 1 when it is userdata, otherwise
            // parameter 2. If neither gives an object, both sides stay null and the error below is
            // answered.
            Type? type = (lua_type(L, 1) == ELuaTypes.LUA_TUSERDATA ? parser.SafeGetCSObj(L, 1) : parser.SafeGetCSObj(L, 2))?.GetType();
            Delegate? a = type == null ? null : ToDelegate(parser, L, 1, type);
            Delegate? b = type == null ? null : ToDelegate(parser, L, 2, type);
            if (a == null || b == null)
                return luaL_error(L, "one parameter must be a delegate, other one must be delegate or function");
            // Combine builds a new delegate and leaves both operands unchanged, so the script must
            // store the result. Operands of different delegate types make it throw.
            parser.PushAny(L, Delegate.Combine(a, b));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "DelegateCombine", e);
        }
    }

    [UNativeCallback]
    public static int DelegateRemove(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            if (parser.SafeGetCSObj(L, 1) is not Delegate a)
                return luaL_error(L, "#1 parameter must be a delegate");
            Delegate? b = ToDelegate(parser, L, 2, a.GetType());
            if (b == null)
                return luaL_error(L, "#2 parameter must be a delegate or a function ");
            // Remove takes out the last occurrence of b. It answers a itself when b is not in it
            // and null when nothing remains, so the script must store this result too.
            parser.PushAny(L, Delegate.Remove(a, b));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "DelegateRemove", e);
        }
    }

    /// <summary>
    /// Reflection does not return private members declared in a base class under these flags, so
    /// they must be looked up on the type that declares them.
    /// </summary>
    const BindingFlags kAllMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    /// <summary>
    /// Reads or writes one field or property by name. A type table or a type name leaves obj null
    /// and so reaches static members only; an instance member then makes the reflection call throw.
    /// A native object supplies both the target and its runtime type.
    /// </summary>
    [UNativeCallback]
    public static int LuaexAccess(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            Type? type = null;
            object? obj = null;
            switch (lua_type(L, 1))
            {
                case ELuaTypes.LUA_TTABLE:
                    type = TypeOfIndicator(parser, L, 1);
                    break;
                case ELuaTypes.LUA_TSTRING:
                    type = parser.FindType(lua_tostring(L, 1)!, false);
                    break;
                case ELuaTypes.LUA_TUSERDATA:
                    obj = parser.SafeGetCSObj(L, 1);
                    if (obj == null)
                        return luaL_error(L, "luaex.access, #1 parameter must be a type, a native object or a string");
                    type = obj.GetType();
                    break;
            }
            if (type == null)
                return luaL_error(L, "luaex.access, can not find the type of #1 parameter");
            string name = lua_tostring(L, 2) ?? "";
            FieldInfo? field = type.GetField(name, kAllMembers);
            PropertyInfo? prop = field == null ? type.GetProperty(name, kAllMembers) : null;
            if (field == null && prop == null)
                return luaL_error(L, "luaex.access, no field " + name);
            // The number of arguments, not the value, selects writing: an explicit nil as third
            // argument still counts and is written, while leaving it out reads the member.
            if (lua_gettop(L) > 2)
            {
                Type mt = field?.FieldType ?? prop!.PropertyType;
                object? v = parser.GetObject(L, 3, mt);
                if (field != null)
                    field.SetValue(obj, v);
                else
                    prop!.SetValue(obj, v);
                return 0;
            }
            parser.PushAny(L, field != null ? field.GetValue(obj) : prop!.GetValue(obj));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "LuaexAccess", e);
        }
    }

    /// <summary>
    /// Resolves a type table or type name to a type and hands it to Utils.MakePrivateAccessible;
    /// unlike LuaexAccess, it does not take an object.
    /// </summary>
    [UNativeCallback]
    public static int LuaexPrivateAccessible(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            Type? type = lua_type(L, 1) switch
            {
                ELuaTypes.LUA_TTABLE => TypeOfIndicator(parser, L, 1),
                ELuaTypes.LUA_TSTRING => parser.FindType(lua_tostring(L, 1)!, false),
                _ => null,
            };
            // Separates an argument of the wrong kind from a table or name that led to no type, so
            // that the second error can show what was looked for.
            if (type == null && lua_type(L, 1) is not (ELuaTypes.LUA_TTABLE or ELuaTypes.LUA_TSTRING))
                return luaL_error(L, "luaex.private_accessible, #1 parameter must a type/string");
            if (type == null)
                return luaL_error(L, "luaex.private_accessible, can not find type for " + ToText(L, 1));
            Utils.MakePrivateAccessible(L, type);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "LuaexPrivateAccessible", e);
        }
    }
}
