/*
 * Tests conversion of single values between C# and Lua and the functions scripts call on objects.
 * Read takes the path from a Lua expression to a typed C# value, through a global and the parser.
 * The library tests work the other way: they set C# objects as globals, run Lua text, then check
 * the returned value, the C# object or the error message. UTestBase, UTestDerived and their
 * loaders come from the parser tests.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>Values by kind, and the script library: typeof, cast, arrays, collection and printing of objects.</summary>
[Collection("Static")]
public class ValuesAndLibraryTests
{
    /// <summary>
    /// Goes through the global v, so each call overwrites the last value. The typed Get chooses the
    /// conversion, and the stack is left as it was.
    /// </summary>
    static T Read<T>(LuaTestEnv t, string lua)
    {
        t.Env.DoString("v = " + lua);
        lua_getglobal(t.L, "v");
        t.Parser.Get(t.L, -1, out T v);
        lua_pop(t.L, 1);
        return v;
    }

    [Fact]
    public void Primitives_read_by_their_low_bits()
    {
        using var t = new LuaTestEnv();
        // Integers too wide for the target wrap: 300 is 256 + 44 and gives 44, and 255 as an sbyte
        // gives -1. Fractions are cut off, so 3.9 reads as 3.
        Assert.Equal((byte)44, Read<byte>(t, "300"));
        Assert.Equal((sbyte)-1, Read<sbyte>(t, "255"));
        Assert.Equal('A', Read<char>(t, "65"));
        Assert.Equal((short)-1, Read<short>(t, "65535"));
        Assert.Equal(3, Read<int>(t, "3.9"));
        Assert.Equal(uint.MaxValue, Read<uint>(t, "4294967295"));
        Assert.Equal(7m, Read<decimal>(t, "7"));
        Assert.Equal(0.5m, Read<decimal>(t, "0.5"));
        Assert.Equal(ETestColour.eTC_Green, Read<ETestColour>(t, "2"));
        // a value type reads from a table as a record: named fields set, the rest left at zero
        Assert.Equal(4, Read<STestPoint>(t, "{X = 4}").X);
        // A boolean is neither a table nor a struct userdata, so there is nothing to convert.
        Assert.Throws<InvalidCastException>(() => Read<STestPoint>(t, "true"));
    }

    [Fact]
    public void Untyped_pushes_go_by_kind()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        // A byte array becomes a Lua string, and the zero in the middle shows that its length is
        // kept rather than ended at a terminator.
        t.Parser.PushAny(L, new byte[] { 1, 0, 2 });
        Assert.Equal(new byte[] { 1, 0, 2 }, lua_tobytes(L, -1));
        // A char travels as its integer code, not as a one-letter string.
        t.Parser.PushAny(L, 'A');
        Assert.True(lua_isinteger(L, -1));
        Assert.Equal(65, luaex_tointeger(L, -1));
        t.Parser.PushAny(L, 1.5f);
        Assert.Equal(1.5, lua_tonumber(L, -1));
        t.Parser.PushAny(L, ulong.MaxValue);
        Assert.Equal(ulong.MaxValue, lua_touint64(L, -1));
        t.Parser.PushByType(L, (ushort)65535);
        Assert.Equal(65535, luaex_tointeger(L, -1));
        lua_settop(L, 0);
        // Pushes the elements one by one from index 1. Reading them back as strings also converts
        // the number 1 to "1".
        t.Parser.PushParams(L, new object[] { 1, "x" });
        Assert.Equal(new[] { "1", "x" }, t.Parser.GetParams<string>(L, 1));
        lua_settop(L, 0);
        // int already has its conversions, so registering it again is refused.
        Assert.Throws<InvalidOperationException>(() => t.Parser.RegisterPushAndGetAndUpdate<int>((_, _) => { }, (IntPtr _, int _, out int v) => v = 0, (_, _, _) => { }));
    }

    /// <summary>
    /// Held in a static field so that the delegate is not collected while Lua keeps its function
    /// pointer.
    /// </summary>
    static readonly lua_CSFunction kToEnum = ToEnum;

    /// <summary>
    /// Converts argument 1 and leaves the enum userdata on top of the stack as the result. Errors
    /// carry the bare message, without the prefix the class loaders add.
    /// </summary>
    [UNativeCallback]
    static int ToEnum(IntPtr L)
    {
        try
        {
            return UObjectParserPool.Instance.Find(L)!.TranslateToEnumToTop(L, typeof(ETestColour), 1);
        }
        catch (Exception e)
        {
            return luaL_error(L, e.Message);
        }
    }

    [Fact]
    public void Enumerations_convert_from_numbers_and_names_and_share_a_userdata()
    {
        using var t = new LuaTestEnv();
        lua_pushstdcallcfunction(t.L, kToEnum);
        lua_setglobal(t.L, "toenum");
        // The number is truncated first: 2.9 becomes 2, which is eTC_Green.
        Assert.Equal(ETestColour.eTC_Green, t.Eval("toenum(2.9)"));
        Assert.Equal(true, t.Eval("toenum('eTC_Red') == toenum(1)"));
        Assert.Contains("#1 argument must be a integer or a string", Assert.Throws<ULuaException>(() => t.Env.DoString("toenum({})")).Message);
        Assert.Throws<ULuaException>(() => t.Env.DoString("toenum('eTC_Blue')"));
    }

    [Fact]
    public void Arrays_index_from_zero_write_by_their_fast_paths_and_report_the_range()
    {
        using var t = new LuaTestEnv();
        var ints = new[] { 10, 20, 30 };
        var bytes = new sbyte[1];
        var strs = new[] { "a" };
        var uints = new[] { uint.MaxValue };
        t.Env.Global.Set("uints", uints);
        t.Env.Global.Set("ints", ints);
        t.Env.Global.Set("bytes", bytes);
        t.Env.Global.Set("strs", strs);
        Assert.Equal(10L, t.Eval("ints[0]"));
        // The largest uint must arrive as 4294967295 and not as -1.
        Assert.Equal((long)uint.MaxValue, t.Eval("uints[0]"));
        Assert.Equal(3L, t.Eval("ints.Length"));
        var e = Assert.Throws<ULuaException>(() => t.Env.DoString("return ints[3]"));
        Assert.Contains("index out of range! i =3, array.Length=3", e.Message);
        Assert.Throws<ULuaException>(() => t.Env.DoString("return ints[-1]"));
        // Writes convert as reads do: 7.9 is stored as 7, and 300 wraps to 44 in the sbyte array.
        t.Env.DoString("ints[1] = 7.9 bytes[0] = 300 strs[0] = 'b'");
        Assert.Equal(new[] { 10, 7, 30 }, ints);
        Assert.Equal((sbyte)44, bytes[0]);
        Assert.Equal("b", strs[0]);
    }

    [Fact]
    public void Objects_print_by_their_text_and_are_collected_from_lua()
    {
        using var t = new LuaTestEnv();
        var o = new UTestBase();
        t.Env.Global.Set("obj", o);
        t.Env.DoString("print(obj)");
        Assert.Contains("[Info]:LUA: " + o + ": " + o.GetHashCode(), t.Log);
        // Clearing the global drops Lua's last reference, so the collection removes the object
        // from the reverse map although C# still holds it.
        t.Env.DoString("obj = nil collectgarbage()");
        Assert.False(t.Parser.mReverseMap.ContainsKey(o));
    }

    [Fact]
    public void Cast_and_typeof_take_class_tables_and_type_objects()
    {
        using var t = new LuaTestEnv();
        UTestWraps.Install(t.Env);
        t.Env.Global.Set("obj", new UTestDerived());
        Assert.Equal(typeof(UTestBase), t.Eval("typeof(CS.Vantor.Tests.Script.UTestBase)"));
        // The cast changes which class Lua sees for this object. Level disappears although the
        // object is still a UTestDerived, and Name stays reachable.
        t.Env.DoString("cast(obj, CS.Vantor.Tests.Script.UTestBase)");
        Assert.Null(t.Eval("obj.Level"));
        Assert.Equal("base", t.Eval("obj.Name"));
        Assert.Contains("#2 param[5]is not valid type indicator", Assert.Throws<ULuaException>(() => t.Env.DoString("cast(obj, 5)")).Message);
        Assert.Contains("is not a native object", Assert.Throws<ULuaException>(() => t.Env.DoString("cast({}, typeof(CS.Vantor.Tests.Script.UTestBase))")).Message);
        Assert.Null(t.Eval("luaex.import_type('No.Such')"));
        // Two arguments read a member by name, a third one writes it, and an unknown name raises
        // an error.
        Assert.Equal("base", t.Eval("luaex.access(obj, 'Name')"));
        t.Env.DoString("luaex.access(obj, 'Name', 'renamed')");
        Assert.Equal("renamed", t.Eval("obj.Name"));
        Assert.Contains("luaex.access, no field Nope", Assert.Throws<ULuaException>(() => t.Env.DoString("luaex.access(obj, 'Nope')")).Message);
    }

    [Fact]
    public void Delegates_are_called_and_combined_from_lua()
    {
        using var t = new LuaTestEnv();
        var calls = new List<int>();
        Action<int> a = calls.Add;
        Action<int> b = x => calls.Add(x * 10);
        t.Env.Global.Set("a", a);
        t.Env.Global.Set("b", b);
        // c(2) calls a and then b, adding 2 and 20; c - b leaves a alone, which adds 3. The
        // semicolon before the parenthesis is needed, or Lua would read it as a call on the result
        // of c(2).
        t.Env.DoString("local c = a + b; c(2); (c - b)(3)");
        Assert.Equal([2, 20, 3], calls);
    }
}
