/*
 * Drives the raw stack functions without handle objects: the tests push operands, check results by
 * stack index and clear what they pushed. A new environment starts with an empty stack, so
 * absolute indexes name values in the order of pushing. The host functions Failing and Echo are
 * registered as Lua globals and called from evaluated Lua text. What they saw comes back as Lua
 * results or through the static mAfterError, while Echo takes its orders from the globals "want"
 * and "fail".
 */
using System.Text;
using Vantor.Native.Luaex;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>Tests our native layer: text, pending errors, protected table access, index functions, 64-bit values, userdata kinds.</summary>
[Collection("Static")]
public class LuaexTests
{
    [Theory]
    [InlineData("a\0b\0c")]
    [InlineData("Привет€ and more")]
    public void Strings_keep_zero_bytes_and_non_ascii_text(string text)
    {
        using var t = new LuaTestEnv();
        lua_pushstring(t.L, text);
        Assert.Equal(text, lua_tostring(t.L, -1));
        Assert.Equal(Encoding.UTF8.GetBytes(text), lua_tobytes(t.L, -1));
        // The length counts UTF-8 bytes, not characters: the second text has 16 characters but 24
        // bytes, with two for each Cyrillic letter and three for the euro sign.
        Assert.Equal((uint)Encoding.UTF8.GetByteCount(text), luaex_objlen(t.L, -1));
        lua_pop(t.L, 1);
    }

    [Fact]
    public void A_text_longer_than_the_shared_buffer_is_pushed_whole_and_the_buffer_keeps_its_size()
    {
        using var t = new LuaTestEnv();
        int before = str_buff.Length;
        // 304 bytes with a zero after the 300th, so a copy that is cut short or stops at the zero
        // would not compare equal.
        string text = new string('x', 300) + "\0end";
        lua_pushstring(t.L, text);
        Assert.Equal(text, lua_tostring(t.L, -1));
        // The buffer is static and shared by later calls; a long text must not leave a different
        // one in its place.
        Assert.Equal(before, str_buff.Length);
        lua_pop(t.L, 1);
    }

    [Fact]
    public void Tostring_of_nil_table_and_boolean_is_null_tobytes_of_a_number_is_null()
    {
        using var t = new LuaTestEnv();
        lua_pushnil(t.L);
        lua_newtable(t.L);
        lua_pushboolean(t.L, true);
        lua_pushnumber(t.L, 2.5);
        Assert.Null(lua_tostring(t.L, 1));
        Assert.Null(lua_tostring(t.L, 2));
        Assert.Null(lua_tostring(t.L, 3));
        // The bytes are asked for before the text, because Lua's own string conversion turns a
        // number on the stack into a string in place.
        Assert.Null(lua_tobytes(t.L, 4));
        Assert.Equal("2.5", lua_tostring(t.L, 4));
        lua_settop(t.L, 0);
    }

    /// <summary>
    /// A static field keeps the delegate reachable for as long as Lua may call it.
    /// </summary>
    static readonly lua_CSFunction kFailing = Failing;
    /// <summary>
    /// Failing stores the return value of luaL_error plus one, so 1 proves both that the code after
    /// the error ran and that luaL_error returned 0.
    /// </summary>
    static int mAfterError;

    [UNativeCallback]
    static int Failing(IntPtr L)
    {
        int r = luaL_error(L, "host said no");
        // the host keeps running after recording the error: nothing unwinds it
        mAfterError = r + 1;
        return r;
    }

    [Fact]
    public void A_host_functions_pending_error_is_raised_after_it_returned()
    {
        using var t = new LuaTestEnv();
        mAfterError = 0;
        lua_pushstdcallcfunction(t.L, kFailing);
        lua_setglobal(t.L, "failing");
        Assert.Equal(false, t.Eval("pcall(failing)"));
        // Eval keeps only the first result, so select moves the message, which pcall returns
        // second, to the front.
        Assert.Equal("host said no", t.Eval("select(2, pcall(failing))"));
        Assert.Equal(1, mAfterError);
        // results of a host that succeeds pass through, also none at all
        Assert.Equal(0L, t.Eval("select('#', print())"));
    }

    static readonly lua_CSFunction kEcho = Echo;

    // answers the count of its arguments, then as many 7s as the global "want" asks; fails when "fail" is set
    [UNativeCallback]
    static int Echo(IntPtr L)
    {
        // The count must be taken before the two globals are pushed, or it would include them.
        int top = lua_gettop(L);
        lua_getglobal(L, "fail");
        bool fail = lua_toboolean(L, -1);
        lua_getglobal(L, "want");
        long want = lua_toint64(L, -1);
        // Drops the two globals, leaving only the arguments below the results.
        lua_settop(L, top);
        if (fail)
            return luaL_error(L, "echo failed");
        // The first result is the argument count and the rest are filler: want = 3 gives the
        // count, 7, 7.
        luaex_pushinteger(L, top);
        for (int i = 1; i < want; i++)
            luaex_pushinteger(L, 7);
        return (int)want;
    }

    [Theory]
    // nargs, nresults, call arguments, what the host saw, results Lua received
    [InlineData(0, 1, "", 0L, 1L)]
    [InlineData(1, 1, "1, 2, 3", 1L, 1L)]
    [InlineData(2, 1, "1", 2L, 1L)]
    [InlineData(3, 2, "1, 2, 3", 3L, 2L)]
    [InlineData(1, 0, "5", null, 0L)]
    [InlineData(16, 8, "1", 16L, 8L)]
    [InlineData(17, 1, "1, 2", 2L, 1L)]
    [InlineData(-1, 0, "1, 2", 2L, 1L)]
    public void A_fixed_shape_host_function_sees_and_gives_exactly_its_counts(int nargs, int nresults, string args, long? seen, long got)
    {
        using var t = new LuaTestEnv();
        lua_pushstdcallcfunction(t.L, kEcho, nargs, nresults);
        lua_setglobal(t.L, "echo");
        // past the limits, or with no shape, the general wrapper passes everything through as the host gave it
        t.Env.DoString("want = " + Math.Max(nresults, 1));
        Assert.Equal(seen, t.Eval("(echo(" + args + "))"));
        Assert.Equal(got, t.Eval("select('#', echo(" + args + "))"));
        t.Env.DoString("fail = true");
        // An empty argument list would leave a trailing comma, which Lua does not parse, so nil
        // stands in for it.
        Assert.Equal("echo failed", t.Eval("select(2, pcall(echo, " + (args == "" ? "nil" : args) + "))"));
        Assert.Equal(false, t.Eval("pcall(echo)"));
    }

    [Fact]
    public void Protected_reads_and_writes_pop_their_operands_and_report_metamethod_errors()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        // The field ok exists, so reading or writing it does not reach the metamethods; any other
        // key does and fails.
        t.Env.DoString("guard = setmetatable({ ok = 1 }, { __index = function(_, k) error('no ' .. k, 0) end, __newindex = function(_, k) error('ro ' .. k, 0) end })");
        // This value at index 1 is a marker: if a call popped too much, it would be gone or
        // changed at the later checks.
        lua_pushstring(L, "below");
        lua_getglobal(L, "guard");
        lua_pushstring(L, "ok");
        Assert.Equal(0, luaex_pgettable(L, 2));
        Assert.Equal(3, lua_gettop(L));
        Assert.Equal(1, luaex_tointeger(L, -1));
        lua_pop(L, 1);

        lua_pushstring(L, "missing");
        // On failure the key is replaced by the error message, so the height is 3 just as after a
        // successful read, and the caller must look at the return code.
        Assert.NotEqual(0, luaex_pgettable(L, 2));
        Assert.Equal(3, lua_gettop(L));
        Assert.Equal("no missing", lua_tostring(L, -1));
        lua_pop(L, 1);
        Assert.Equal("below", lua_tostring(L, 1));

        lua_pushstring(L, "x");
        luaex_pushinteger(L, 5);
        // A failed write pops key and value and pushes one message, from 4 values to 3; a
        // successful write pushes nothing and leaves 2.
        Assert.NotEqual(0, luaex_psettable(L, 2));
        Assert.Equal(3, lua_gettop(L));
        Assert.Equal("ro x", lua_tostring(L, -1));
        lua_pop(L, 1);

        lua_pushstring(L, "ok");
        luaex_pushinteger(L, 7);
        Assert.Equal(0, luaex_psettable(L, 2));
        Assert.Equal(2, lua_gettop(L));
        Assert.Equal("below", lua_tostring(L, 1));
        lua_settop(L, 0);
    }

    [Fact]
    public void Path_access_walks_dotted_fields()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        t.Env.DoString("deep = { a = { b = { c = 3 } } }");
        lua_getglobal(L, "deep");
        Assert.Equal(0, luaex_pgettable_bypath(L, 1, "a.b.c"));
        Assert.Equal(3, luaex_tointeger(L, -1));
        lua_pop(L, 1);
        // The value to write goes on top and is consumed, leaving only the table.
        luaex_pushinteger(L, 9);
        Assert.Equal(0, luaex_psettable_bypath(L, 1, "a.b.d"));
        Assert.Equal(1, lua_gettop(L));
        // The field x is nil and y is then looked up in nil, which is an error; its message stays
        // on the stack.
        Assert.NotEqual(0, luaex_pgettable_bypath(L, 1, "a.x.y"));
        Assert.Equal(2, lua_gettop(L));
        lua_settop(L, 0);
        Assert.Equal(9L, t.Eval("deep.a.b.d"));
    }

    [Fact]
    public void Generated_index_functions_have_their_upvalues_in_order_and_read_them_on_every_call()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        t.Env.DoString("members = { m = 'method' } getters = { g = function(o) return 'got' end }");
        // The six values become upvalues in the order pushed, so swapping two of these lines would
        // swap their roles. The generator consumes them all and leaves only the function.
        lua_getglobal(L, "members");
        lua_getglobal(L, "getters");
        lua_pushnil(L);
        lua_pushnil(L);
        lua_newtable(L);
        lua_pushnil(L);
        luaex_gen_obj_index(L);
        lua_setglobal(L, "idx");
        Assert.Equal(0, lua_gettop(L));
        Assert.Equal("method|got|nil", t.Eval("idx({}, 'm') .. '|' .. idx({}, 'g') .. '|' .. tostring(idx({}, 'none'))"));
        Assert.Equal(true, t.Eval("select(2, debug.getupvalue(idx, 1)) == members and select(2, debug.getupvalue(idx, 2)) == getters"));
        // Replaces the upvalue behind the function's back; the new table must be seen at once, so
        // its contents may not be cached.
        t.Env.DoString("debug.setupvalue(idx, 1, { m = 'replaced' })");
        Assert.Equal("replaced", t.Eval("idx({}, 'm')"));
    }

    [Fact]
    public void Integer_reads_truncate_floats_and_unsigned_values_keep_their_bit_pattern()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        lua_pushnumber(L, 3.7);
        lua_pushnumber(L, -3.7);
        lua_pushstring(L, "10");
        lua_pushuint64(L, ulong.MaxValue);
        // Truncation goes toward zero: -3.7 gives -3, where rounding down would give -4.
        Assert.Equal(3, luaex_tointeger(L, 1));
        Assert.Equal(-3, luaex_tointeger(L, 2));
        Assert.Equal(10, luaex_tointeger(L, 3));
        Assert.False(lua_isint64(L, 1));
        Assert.True(lua_isint64(L, 3));
        Assert.True(lua_isuint64(L, 4));
        Assert.Equal(ulong.MaxValue, lua_touint64(L, 4));
        // All 64 bits are set, which reads as the largest unsigned value or as -1 when signed. Lua
        // keeps just the bits, so text and comparison need the uint64 functions.
        Assert.Equal(-1L, lua_toint64(L, 4));
        lua_settop(L, 0);
        Assert.Equal("18446744073709551615", t.Eval("uint64.tostring(-1)"));
        Assert.Equal(true, t.Eval("uint64.lt(1, -1)"));
    }

    [Fact]
    public unsafe void Userdata_kinds_and_sizes_are_checked_on_every_read_and_pack()
    {
        using var t = new LuaTestEnv();
        IntPtr L = t.L;
        lua_newtable(L);
        int meta = luaL_ref(L);
        IntPtr block = luaex_pushstruct(L, 8, meta);
        // A struct block is userdata too, but not an object handle, so both reads answer -1.
        Assert.Equal(-1, luaex_tocsobj_fast(L, -1));
        Assert.Equal(-1, luaex_tocsobj_safe(L, -1));
        // A write must lie wholly inside the 8 bytes: an int at 4 ends at 8 and fits, at 5 it ends
        // at 9, and a double at 4 ends at 12. A negative offset is refused as well.
        Assert.True(Luaex.luaex_pack_int32_t(block, 4, 7));
        Assert.False(Luaex.luaex_pack_int32_t(block, 5, 7));
        Assert.False(Luaex.luaex_pack_double(block, 4, 1.0));
        Assert.False(Luaex.luaex_pack_int8_t(block, -1, 1));
        Assert.True(Luaex.luaex_unpack_int32_t(block, 4, out int v));
        Assert.Equal(7, v);

        luaex_pushcsobj(L, 42, meta, false, t.Parser.mCacheRef);
        Assert.Equal(42, luaex_tocsobj_fast(L, -1));
        // its metatable has no bridge tag, so the verifying read refuses it
        Assert.Equal(-1, luaex_tocsobj_safe(L, -1));
        IntPtr handleBlock = lua_touserdata(L, -1) + 8;
        // The memory of an object handle must not be writable as if it were a struct.
        Assert.False(Luaex.luaex_pack_int32_t(handleBlock, 0, 1));
        Assert.Equal(IntPtr.Zero, luaex_tostruct(L, -1));
        lua_settop(L, 0);

        // A file object from Lua's io library is userdata made elsewhere, so it has neither an
        // object index nor a type id here.
        t.Env.DoString("foreign = io.stdout");
        lua_getglobal(L, "foreign");
        Assert.Equal(-1, luaex_tocsobj_fast(L, -1));
        Assert.Equal(-1, luaex_gettypeid(L, -1));
        lua_settop(L, 0);
    }

    [Fact]
    public void Decimals_pack_as_their_sixteen_byte_image()
    {
        using var t = new LuaTestEnv();
        t.Parser.PushDecimal(t.L, -1.5m);
        IntPtr block = luaex_tostruct(t.L, -1);
        Assert.True(luaex_unpack_decimal(block, 0, out byte scale, out byte sign, out int hi, out ulong lo));
        // -1.5 is stored as 15 with scale 1, that is 15 / 10, and the sign byte 0x80 marks it
        // negative.
        Assert.Equal((1, 0x80, 0, 15UL), (scale, sign, hi, lo));
        t.Parser.Get(t.L, -1, out decimal back);
        Assert.Equal(-1.5m, back);
        lua_settop(t.L, 0);
    }
}
