/*
 * Calls generated member functions from Lua and compares values and error texts with what the C#
 * side gives. Each test takes a state from GenTestEnv.Create, which installs the generated
 * registrations first. Successful calls go through Eval, and expected failures go through ErrorOf,
 * which runs the chunk under pcall and returns its message, or null when nothing failed. Where a
 * test needs a host object, it pushes it with the parser and names it with lua_setglobal before
 * the script runs.
 */
using System.Numerics;
using Vantor.Engine.Core;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>Generated member functions: overload choice, write-back of by-value targets, enumerations, operators, error texts.</summary>
[Collection("Static")]
public class GeneratedMemberTests
{
    /// <summary>
    /// A prefix for chunks that build several vectors; the trailing space separates it from the
    /// code appended to it.
    /// </summary>
    const string V3 = "local V = CS.System.Numerics.Vector3 ";

    [Fact]
    public void Overloads_are_chosen_by_count_and_lua_type()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(0.0, t.Eval("CS.System.Numerics.Vector3().X"));
        Assert.Equal(7.0, t.Eval("CS.System.Numerics.Vector3(7).Z"));
        Assert.Equal(3.0, t.Eval("CS.System.Numerics.Vector3(1, 2, 3).Z"));
        // A vector and a number make two arguments, and the type of the first selects the
        // constructor: Vector2(1, 2) fills X and Y, and 4 becomes Z.
        Assert.Equal(4.0, t.Eval("CS.System.Numerics.Vector3(CS.System.Numerics.Vector2(1, 2), 4).Z"));
        // a colour's alpha is optional: three arguments give the declared default
        Assert.Equal(1.0, t.Eval("CS.Vantor.Engine.Core.Color(0.5, 0.5, 0.5).A"));
        // the byte overload is declared first and a Lua string passes its test too, so it always wins
        Assert.Equal(UMD5.GetMD5Hash("abc"), t.Eval("CS.Vantor.UMD5.GetMD5Hash('abc')"));
    }

    [Fact]
    public void A_single_signature_member_reads_missing_arguments_as_nil()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(UMD5.GetFileMD5Hash(""), t.Eval("CS.Vantor.UMD5.GetFileMD5Hash()"));
    }

    [Fact]
    public void Changing_a_packed_value_in_place_changes_the_lua_value()
    {
        using var t = GenTestEnv.Create();
        // Lua holds these structs by value, so a setter or method works on a C# copy that has to
        // be written back. Without that step v.X would still read 1 and Encapsulate would leave
        // the box unchanged.
        t.Env.DoString(V3 + "v = V(1, 2, 3) v.X = 9 b = CS.Vantor.Engine.Core.Bounds(V(0, 0, 0), V(2, 2, 2)) b:Encapsulate(V(5, 0, 0))");
        Assert.Equal(9.0, t.Eval("v.X"));
        Assert.Equal(5.0, t.Eval("b.Max.X"));
        lua_getglobal(t.L, "v");
        // The typed read checks all three fields, so it also shows that writing X back left 2 and
        // 3 alone.
        t.Parser.Get(t.L, -1, out Vector3 v);
        lua_pop(t.L, 1);
        Assert.Equal(new Vector3(9, 2, 3), v);
    }

    [Fact]
    public void Enumerations_cast_from_a_number_and_from_a_name()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(EHeightType.eHT_Target, t.Eval("CS.Vantor.EHeightType.__CastFrom('eHT_Target')"));
        Assert.Equal(true, t.Eval("CS.Vantor.EHeightType.__CastFrom(2) == CS.Vantor.EHeightType.eHT_Target"));
        // A number is cast as in C#, without a check that the enumeration defines it, so 42 is
        // accepted.
        Assert.Equal((EHeightType)42, t.Eval("CS.Vantor.EHeightType.__CastFrom(42)"));
        // Names are matched with their exact case: eHT_Target works above, and the same name in
        // lower case fails.
        Assert.Equal("invalid string for Vantor.EHeightType!", t.ErrorOf("CS.Vantor.EHeightType.__CastFrom('eht_target')"));
        Assert.Equal("invalid lua type for Vantor.EHeightType! Expect number or string, got + LUA_TTABLE", t.ErrorOf("CS.Vantor.EHeightType.__CastFrom({})"));
    }

    [Fact]
    public void Vectors_and_colours_have_their_operators()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(5.0, t.Eval("(CS.System.Numerics.Vector3(1, 2, 3) + CS.System.Numerics.Vector3(0, 0, 2)).Z"));
        Assert.Equal(-1.0, t.Eval("(CS.System.Numerics.Vector3(1, 2, 3) - CS.System.Numerics.Vector3(2, 0, 0)).X"));
        Assert.Equal(6.0, t.Eval("(CS.System.Numerics.Vector3(1, 2, 3) * 2).Z"));
        // A number has no metamethod of its own here, so Lua takes the one of the right operand,
        // and the operator must cope with the vector in second place.
        Assert.Equal(6.0, t.Eval("(2 * CS.System.Numerics.Vector3(1, 2, 3)).Z"));
        Assert.Equal(0.5, t.Eval("(CS.System.Numerics.Vector2(1, 2) / 2).X"));
        Assert.Equal(-2.0, t.Eval("(-CS.System.Numerics.Vector3(1, 2, 3)).Y"));
        Assert.Equal(true, t.Eval("CS.System.Numerics.Vector3(1, 2, 3) == CS.System.Numerics.Vector3(1, 2, 3)"));
        Assert.Equal(true, t.Eval("CS.Vantor.Engine.Core.Color(1, 0, 0, 1) == CS.Vantor.Engine.Core.Color.Red"));
        // The index counts from 0 as in C#, so [1] is Y, which is 2.
        Assert.Equal(2.0, t.Eval("CS.System.Numerics.Vector3(1, 2, 3)[1]"));
        Assert.Equal("invalid arguments to right hand of * operator, need System.Numerics.Vector3!", t.ErrorOf("local x = CS.System.Numerics.Vector3(1, 2, 3) * 'a'"));
    }

    [Theory]
    [InlineData("CS.Vantor.UMD5.GetMD5Hash(3)", "invalid arguments to Vantor.UMD5.GetMD5Hash!")]
    [InlineData("CS.System.Numerics.Vector3('a', 'b')", "invalid arguments to System.Numerics.Vector3 constructor!")]
    [InlineData("CS.Vantor.UMD5()", "Vantor.UMD5 does not have a constructor!")]
    [InlineData("CS.Vantor.Engine.Core.EngineObject()", "Vantor.Engine.Core.EngineObject does not have a constructor!")]
    public void Errors_have_their_exact_texts(string chunk, string error)
    {
        using var t = GenTestEnv.Create();
        Assert.Equal(error, t.ErrorOf("local x = " + chunk));
    }

    [Fact]
    public void A_native_exception_and_a_dot_call_become_lua_errors()
    {
        using var t = GenTestEnv.Create();
        t.Parser.Push(t.L, new List<int> { 10, 20 });
        lua_setglobal(t.L, "list");
        // Indexes follow C# and not Lua, so [1] is the second element, 20.
        Assert.Equal(20L, t.Eval("list[1]"));
        Assert.Equal(2L, t.Eval("list.Count"));
        // An unknown member reads as nil, as in a Lua table; only an index out of range, as below,
        // raises an error.
        Assert.Null(t.Eval("list.nothing"));
        string err = t.ErrorOf("local x = list[5]")!;
        Assert.StartsWith("native exception:System.ArgumentOutOfRangeException", err);
        t.Env.DoString("verts = CS.Vantor.UVertices()");
        // With a dot Lua passes no object, so the vector lands in position 1 where the UVertices
        // is expected. The colon call at the end passes verts itself and succeeds.
        Assert.StartsWith("native exception:", t.ErrorOf("verts.Add(CS.System.Numerics.Vector3(1, 2, 3))"));
        // with no object at position 1 at all it is an argument error, not a null dereference
        Assert.Equal("bad argument #1 (Vantor.UVertices expected, got nil; call a member with ':')", t.ErrorOf("verts.Add(nil)"));
        Assert.Null(t.ErrorOf("verts:Add(CS.System.Numerics.Vector3(1, 2, 3))"));
    }

    [Fact]
    public void A_packed_value_from_an_untyped_path_reaches_a_typed_parameter()
    {
        using var t = GenTestEnv.Create();
        // Array elements and the PushAny value reach Lua without a static type at the call, so the
        // bridge has to pick the packed form from the runtime type.
        t.Parser.Push(t.L, new[] { new Vector3(1, 2, 3) });
        lua_setglobal(t.L, "path");
        t.Parser.PushAny(t.L, (object)new Color(0.1f, 0.2f, 0.3f, 1));
        lua_setglobal(t.L, "boxed");
        t.Env.DoString("verts = CS.Vantor.UVertices() verts:Add(path[0]) path[0] = CS.System.Numerics.Vector3(4, 5, 6)");
        var verts = (UVertices)t.Eval("verts")!;
        // The vertex list still holds (1, 2, 3) although path[0] was overwritten after the Add,
        // because the vector was passed by value.
        Assert.Equal(new Vector3(1, 2, 3), verts.ToArray()[0]);
        Assert.Equal(new Vector3(4, 5, 6), ((Vector3[])t.Eval("path")!)[0]);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), t.Eval("boxed"));
        lua_getglobal(t.L, "boxed");
        // A pointer other than zero shows that the colour is stored as a packed struct and not as
        // a handle to a boxed object.
        Assert.NotEqual(IntPtr.Zero, luaex_tostruct(t.L, -1));
        lua_pop(t.L, 1);
    }
}
