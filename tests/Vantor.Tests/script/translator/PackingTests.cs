/*
 * Checks that value types copied into Lua userdata come back equal. RoundTrip does the common
 * path: push, check for a raw struct pointer, read back, pop. The remaining tests look at the
 * stored bytes, at plain Lua tables read in place of userdata, and at the error texts. Each test
 * opens its own LuaTestEnv, and the calls in it share one Lua stack, so negative indexes depend on
 * what was pushed before.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>By-value packing: every layout round-trips, table forms, the decimal image, registration clash.</summary>
[Collection("Static")]
public class PackingTests
{
    /// <summary>
    /// The non-zero luaex_tostruct pointer shows that the value is stored as packed bytes. The
    /// single pop matches the single push, so calls can follow one another on the same stack.
    /// </summary>
    static T RoundTrip<T>(LuaTestEnv t, T value, Action<IntPtr, T> push, UObjectParser.GetFunc<T> get)
    {
        push(t.L, value);
        Assert.NotEqual(IntPtr.Zero, luaex_tostruct(t.L, -1));
        get(t.L, -1, out T back);
        lua_pop(t.L, 1);
        return back;
    }

    [Fact]
    public void Every_packed_layout_round_trips()
    {
        using var t = new LuaTestEnv();
        var p = t.Parser;
        Assert.Equal(new Vector2(1, -2), RoundTrip(t, new Vector2(1, -2), p.Push, p.Get));
        Assert.Equal(new Vector3(1, 2, 3), RoundTrip(t, new Vector3(1, 2, 3), p.Push, p.Get));
        Assert.Equal(new Vector4(1, 2, 3, 4), RoundTrip(t, new Vector4(1, 2, 3, 4), p.Push, p.Get));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), RoundTrip(t, new Color(0.1f, 0.2f, 0.3f, 1), p.Push, p.Get));
        Assert.Equal(new Quaternion(1, 2, 3, 4), RoundTrip(t, new Quaternion(1, 2, 3, 4), p.Push, p.Get));
        // The direction goes in as (0, 0, 5) and is compared with the unit vector, because Ray
        // holds it normalised.
        var ray = RoundTrip(t, new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 5)), p.Push, p.Get);
        Assert.Equal((new Vector3(1, 2, 3), Vector3.UnitZ), (ray.Origin, ray.Direction));
        // Bounds takes a full size and keeps half of it: (2, 4, 6) gives extents (1, 2, 3).
        var bounds = RoundTrip(t, new Bounds(Vector3.One, new Vector3(2, 4, 6)), p.Push, p.Get);
        Assert.Equal((Vector3.One, new Vector3(1, 2, 3)), (bounds.Center, bounds.Extents));
        var ray2 = RoundTrip(t, new Ray2D(new Vector2(1, 1), new Vector2(3, 0)), p.Push, p.Get);
        Assert.Equal((new Vector2(1, 1), Vector2.UnitX), (ray2.Origin, ray2.Direction));
        Assert.Equal(-1.5m, RoundTrip(t, -1.5m, p.PushDecimal, p.Get));
    }

    [Fact]
    public unsafe void The_colour_and_the_decimal_have_their_byte_images()
    {
        using var t = new LuaTestEnv();
        t.Parser.Push(t.L, new Color(0.1f, 0.2f, 0.3f, 1));
        // The span looks straight into memory owned by Lua, so it is copied out while the userdata
        // is still on the stack.
        var c = new ReadOnlySpan<float>((void*)luaex_tostruct(t.L, -1), 4).ToArray();
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 1f }, c);
        t.Parser.PushDecimal(t.L, -1.5m);
        var d = new ReadOnlySpan<byte>((void*)luaex_tostruct(t.L, -1), 16).ToArray();
        // -1.5 is 15 with scale 1: the flags come first (scale 1 in the third byte, sign 0x80 in
        // the fourth), then the high 32 bits, then the low 64 bits holding 15.
        Assert.Equal(new byte[] { 0, 0, 1, 0x80, 0, 0, 0, 0, 15, 0, 0, 0, 0, 0, 0, 0 }, d);
        lua_settop(t.L, 0);
    }

    /// <summary>
    /// Missing fields read as zero. In the last case y stays 0 although __index offers 5, because a
    /// raw read does not consult the metatable.
    /// </summary>
    [Theory]
    [InlineData("{x = 1}", 1f, 0f, 0f)]
    [InlineData("{}", 0f, 0f, 0f)]
    [InlineData("setmetatable({x = 2}, {__index = {y = 5}})", 2f, 0f, 0f)]
    public void A_table_reads_by_raw_field_names(string lua, float x, float y, float z)
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("v = " + lua);
        lua_getglobal(t.L, "v");
        t.Parser.Get(t.L, -1, out Vector3 v);
        lua_pop(t.L, 1);
        Assert.Equal(new Vector3(x, y, z), v);
    }

    [Fact]
    public void A_ray_from_a_table_has_a_unit_direction_and_packed_types_register_once()
    {
        using var t = new LuaTestEnv();
        t.Env.DoString("r = {origin = {x = 1, y = 2, z = 3}, direction = {x = 0, y = 0, z = 5}}");
        lua_getglobal(t.L, "r");
        t.Parser.Get(t.L, -1, out Ray r);
        lua_pop(t.L, 1);
        Assert.Equal(new Vector3(1, 2, 3), r.Origin);
        Assert.Equal(Vector3.UnitZ, r.Direction);
        // The delegates have empty bodies because the call must throw on the duplicate type.
        var e = Assert.Throws<InvalidOperationException>(() => t.Parser.RegisterPushAndGetAndUpdate<Vector3>((_, _) => { }, (IntPtr _, int _, out Vector3 v) => v = default, (_, _, _) => { }));
        Assert.Equal("push or get of System.Numerics.Vector3 has register!", e.Message);
    }

    [Fact]
    public void Reads_and_updates_of_the_wrong_kind_fail_with_their_texts()
    {
        using var t = new LuaTestEnv();
        t.Parser.Push(t.L, new Vector2(1, 2));
        t.Parser.Push(t.L, Vector3.One);
        // Index -2 is the Vector2, since the Vector3 was pushed after it.
        var e = Assert.Throws<InvalidOperationException>(() => t.Parser.Get(t.L, -2, out Vector3 _));
        Assert.Equal("invalid user data for System.Numerics.Vector3", e.Message);
        lua_pushnumber(t.L, 1);
        e = Assert.Throws<InvalidOperationException>(() => t.Parser.Update(t.L, -1, Vector3.Zero));
        Assert.Equal("try to update a data with lua type:LUA_TNUMBER", e.Message);
        lua_settop(t.L, 0);
    }
}
