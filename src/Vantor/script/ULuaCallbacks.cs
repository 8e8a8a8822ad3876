/*
 * Serves as the managed end of calls that start in Lua: a callback receives the state, reads its
 * arguments from stack index 1 upward, pushes its results and returns how many it pushed.
 * Callbacks that need bridge data look up the UObjectParser registered for the state in
 * UObjectParserPool, so they depend on ULuaEnv having added it there. A managed exception is
 * turned into a Lua error by Fail, whose return value must be returned directly. MetaFuncIndex and
 * ImportType work lazily, having the parser load a type's wrapper when a script first asks for it.
 */
using System.Text;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>
/// Native functions Lua calls directly. Each catches every exception and ends with <c>return luaL_error(...)</c>,
/// which only records the error: the Lua wrapper raises it after the function returned. Every delegate handed to
/// Lua is a static field, so none can be collected while a state holds it.
/// </summary>
public partial class ULuaCallbacks
{
    internal static readonly lua_CSFunction kLuaGC = LuaGC;
    internal static readonly lua_CSFunction kToString = ToString;
    internal static readonly lua_CSFunction kStaticCSFunction = StaticCSFunction;
    internal static readonly lua_CSFunction kFixCSFunction = FixCSFunction;
    internal static readonly lua_CSFunction kDelegateCall = DelegateCall;
    internal static readonly lua_CSFunction kDelegateCombine = DelegateCombine;
    internal static readonly lua_CSFunction kDelegateRemove = DelegateRemove;
    internal static readonly lua_CSFunction kArrayIndex = ArrayIndex;
    internal static readonly lua_CSFunction kArrayNewIndex = ArrayNewIndex;
    internal static readonly lua_CSFunction kArrayLength = ArrayLength;
    internal static readonly lua_CSFunction kMetaFuncIndex = MetaFuncIndex;
    internal static readonly lua_CSFunction kImportType = ImportType;
    internal static readonly lua_CSFunction kCast = Cast;
    internal static readonly lua_CSFunction kLoadAssembly = LoadAssembly;
    internal static readonly lua_CSFunction kLuaexAccess = LuaexAccess;
    internal static readonly lua_CSFunction kLuaexPrivateAccessible = LuaexPrivateAccessible;
    internal static readonly lua_CSFunction kPrint = Print;
    internal static readonly lua_CSFunction kPanic = Panic;

    /// <summary>
    /// These instance fields share the static delegates above, so code that takes a callback from
    /// an instance still hands Lua a delegate that outlives that instance.
    /// </summary>
    public readonly lua_CSFunction GCMeta = kLuaGC;
    public readonly lua_CSFunction ToStringMeta = kToString;
    public readonly lua_CSFunction StaticCSFunctionWraper = kStaticCSFunction;
    public readonly lua_CSFunction FixCSFunctionWraper = kFixCSFunction;

    internal const string kInvalidObject = "<invalid native object>";

    /// <summary>
    /// Throws when no parser is registered for the state, so call it inside a callback's try block,
    /// where Fail turns the exception into a Lua error.
    /// </summary>
    static UObjectParser Parser(IntPtr L) => UObjectParserPool.Instance.Find(L) ?? throw new InvalidOperationException("no translator for this lua state");

    static int Fail(IntPtr L, string where, Exception e) => luaL_error(L, "native exception in " + where + ": " + e);

    [UNativeCallback]
    public static int LuaGC(IntPtr L)
    {
        try
        {
            // The value -1 means the argument is not a bridge userdata and holds no object to
            // release. The pool is queried without Parser because a failed ULuaEnv constructor
            // removes the parser before lua_close; collections during that close must pass quietly
            // instead of raising an error.
            int udata = luaex_tocsobj_safe(L, 1);
            if (udata != -1)
                UObjectParserPool.Instance.Find(L)?.CollectObject(udata);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "LuaGC", e);
        }
    }

    [UNativeCallback]
    public static int ToString(IntPtr L)
    {
        try
        {
            object? o = Parser(L).FastGetCSObj(L, 1);
            // The hash code tells apart objects with equal text: one that prints as Door with hash
            // 42 gives "Door: 42".
            lua_pushstring(L, o != null ? o + ": " + o.GetHashCode() : kInvalidObject);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "ToString", e);
        }
    }

    [UNativeCallback]
    public static int StaticCSFunction(IntPtr L)
    {
        try
        {
            // The target delegate travels as the closure's first upvalue, not as an argument, so
            // the stack still holds just the script's arguments and the target reads them from
            // index 1 as if called directly.
            var fn = (lua_CSFunction)Parser(L).FastGetCSObj(L, luaex_upvalueindex(1))!;
            return fn(L);
        }
        catch (Exception e)
        {
            return Fail(L, "StaticCSFunction", e);
        }
    }

    [UNativeCallback]
    public static int FixCSFunction(IntPtr L)
    {
        try
        {
            // Here the upvalue is a number that the parser maps to a function, so the closure
            // itself holds no managed object.
            int idx = luaex_tointeger(L, luaex_upvalueindex(1));
            return Parser(L).GetFixCSFunction(idx)(L);
        }
        catch (Exception e)
        {
            return Fail(L, "FixCSFunction", e);
        }
    }

    [UNativeCallback]
    public static int MetaFuncIndex(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            if (parser.SafeGetCSObj(L, 2) is not Type type)
                return luaL_error(L, "#2 param need a System.Type!");
            parser.TryDelayWrapLoader(L, type);
            // Loading the wrapper is expected to store an entry under this same type key, so the
            // lookup is repeated. It must be raw: a normal get on a key that is still missing
            // would enter this __index handler again. A type without an entry yields nil.
            lua_pushvalue(L, 2);
            lua_rawget(L, 1);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "MetaFuncIndex", e);
        }
    }

    [UNativeCallback]
    public static int ImportType(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            string name = lua_tostring(L, 1) ?? "";
            Type? type = parser.FindType(name, false);
            if (type == null)
            {
                lua_pushnil(L);
                return 1;
            }
            parser.TryDelayWrapLoader(L, type);
            // True is a signal, not the type: the CS __index function in kInitLuaex answers it by
            // reading the registered class table from itself, while nil makes it treat the name as
            // a namespace.
            lua_pushboolean(L, true);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "ImportType", e);
        }
    }

    [UNativeCallback]
    public static int Cast(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            Type? type = TypeOfIndicator(parser, L, 2);
            if (type == null)
                return luaL_error(L, "#2 param[" + ToText(L, 2) + "]is not valid type indicator");
            luaL_getmetatable(L, UObjectParser.MetaName(type));
            if (lua_isnil(L, -1))
                return luaL_error(L, "no gen code for " + ToText(L, 2));
            // only a bridge userdata takes another bridge metatable, and a packed struct only a value type's
            bool isObject = luaex_tocsobj_safe(L, 1) != -1;
            if (!isObject && (luaex_tostruct(L, 1) == IntPtr.Zero || !type.IsValueType))
                return luaL_error(L, "#1 param is not a native object of a kind " + type + " can take");
            // The metatable is replaced on the userdata itself and nothing is returned, so other
            // script variables that hold the same value see the new type as well.
            lua_setmetatable(L, 1);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "Cast", e);
        }
    }

    /// <summary>A class table (its UnderlyingSystemType) or a type object.</summary>
    static Type? TypeOfIndicator(UObjectParser parser, IntPtr L, int idx)
    {
        if (lua_istable(L, idx))
        {
            luaex_pushasciistring(L, "UnderlyingSystemType");
            // A raw get matters for CS tables: a normal one on a namespace table would run its
            // __index, try to import a type named UnderlyingSystemType and cache the result. The
            // key is already pushed here, so idx must be an absolute index; a negative one would
            // now point elsewhere.
            lua_rawget(L, idx);
            Type? t = parser.SafeGetCSObj(L, -1) as Type;
            lua_pop(L, 1);
            return t;
        }
        return parser.SafeGetCSObj(L, idx) as Type;
    }

    /// <summary>
    /// Only strings and numbers go through lua_tostring; other values are described by their
    /// managed object or, failing that, by their Lua type name.
    /// </summary>
    static string ToText(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNUMBER => lua_tostring(L, idx) ?? "",
        ELuaTypes.LUA_TNIL or ELuaTypes.LUA_TNONE => "nil",
        ELuaTypes.LUA_TBOOLEAN => lua_toboolean(L, idx) ? "true" : "false",
        var t => UObjectParserPool.Instance.Find(L)?.SafeGetCSObj(L, idx)?.ToString() ?? TypeName(t),
    };

    [UNativeCallback]
    public static int LoadAssembly(IntPtr L)
    {
        try
        {
            var parser = Parser(L);
            string name = lua_tostring(L, 1) ?? "";
            System.Reflection.Assembly? a = null;
            try
            {
                // The argument is tried as an assembly name first and as a file path second. Only
                // the listed exceptions lead to the second attempt; others, and a failure of
                // LoadFrom itself, reach the script as an error.
                a = System.Reflection.Assembly.Load(new System.Reflection.AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or ArgumentException or BadImageFormatException)
            {
            }
            a ??= System.Reflection.Assembly.LoadFrom(name);
            parser.AddAssembly(a);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "LoadAssembly", e);
        }
    }

    [UNativeCallback]
    public static int Print(IntPtr L)
    {
        try
        {
            // The count is taken before tostring is pushed, otherwise the function would be
            // printed as an extra argument.
            int n = lua_gettop(L);
            if (luaex_getglobal(L, "tostring") != 0)
                return luaL_error(L, "can not get tostring in print:");
            var sb = new StringBuilder();
            for (int i = 1; i <= n; i++)
            {
                // The tostring function must be on top when an iteration starts. With two
                // arguments the stack height goes from 3 to 5 for the copy and the argument, to 4
                // after the call and back to 3 after the pop.
                lua_pushvalue(L, -1);
                lua_pushvalue(L, i);
                if (lua_pcall(L, 1, 1, 0) != 0)
                    return lua_error(L);
                sb.Append(lua_tostring(L, -1));
                if (i < n)
                    sb.Append('\t');
                lua_pop(L, 1);
            }
            // The text is passed as an argument to a fixed format, so braces printed by a script
            // are not read as placeholders.
            ULogger.Info("{0}", "LUA: " + sb);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, "Print", e);
        }
    }

    /// <summary>Only an unprotected failure reaches this; nothing can unwind into native frames, so the process ends.</summary>
    public static int Panic(IntPtr L)
    {
        string msg = "unprotected error in call to Lua API (" + (lua_tostring(L, -1) ?? "?") + ")";
        // A failing logger must not keep the process from ending below, so its exception is
        // dropped.
        try
        {
            ULogger.Error("{0}", msg);
        }
        catch (Exception)
        {
        }
        Environment.FailFast(msg);
        return 0;
    }
}
