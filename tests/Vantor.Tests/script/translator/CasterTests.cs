/*
 * Checks how Lua values become C# values. Cast and Check each store a Lua expression in the global
 * v, push it and pass it to the caster or checker for a type: a caster converts the value, a
 * checker only says whether it fits. Show turns converted values into text so that one table of
 * rows can cover numbers, lists, dictionaries and enums.
 */
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>
/// The static field shares the table's keys with the instance fields, to show that a conversion
/// leaves it alone.
/// </summary>
public class STestRecord
{
    public static int mCount = 7;
    public int mA;
    public string? mB;
    public List<int>? mList;
}

/// <summary>Casters and checkers, by a table of Lua values and wanted types.</summary>
[Collection("Static")]
public class CasterTests
{
    /// <summary>
    /// The value is popped in a finally block because some casters throw, and the stack must be
    /// level again in that case too.
    /// </summary>
    static object? Cast(LuaTestEnv t, string lua, Type type)
    {
        t.Env.DoString("v = " + lua);
        lua_getglobal(t.L, "v");
        try
        {
            return t.Parser.mObjectCaster.GetCaster(type)(t.L, -1, null);
        }
        finally
        {
            lua_pop(t.L, 1);
        }
    }

    static bool Check(LuaTestEnv t, string lua, Type type)
    {
        t.Env.DoString("v = " + lua);
        lua_getglobal(t.L, "v");
        bool ok = t.Parser.mObjectChecker.GetChecker(type)(t.L, -1);
        lua_pop(t.L, 1);
        return ok;
    }

    /// <summary>
    /// Elements of the wrong kind are left out instead of failing: 'x' is dropped from the
    /// List&lt;int&gt;, and the entry with key 3 from the dictionary with string keys. Nil gives 0
    /// even for int?, and true gives no string, shown as empty text.
    /// </summary>
    public static TheoryData<string, Type, string> Casts => new()
    {
        { "nil", typeof(int), "0" },
        { "nil", typeof(int?), "0" },
        { "{1, 'x', 3}", typeof(List<int>), "1,3" },
        { "{1, 2}", typeof(int[]), "1,2" },
        { "{a = 1, b = 2, [3] = 4}", typeof(Dictionary<string, int>), "[a, 1],[b, 2]" },
        { "3.0", typeof(object), "3 System.Double" },
        { "3", typeof(object), "3 System.Int64" },
        { "'eHT_Slope'", typeof(EHeightType), "eHT_Slope" },
        { "2", typeof(EHeightType), "eHT_Target" },
        { "'abc'", typeof(byte[]), "97,98,99" },
        { "7", typeof(string), "7" },
        { "true", typeof(string), "" },
    };

    /// <summary>
    /// The order of the arms matters: strings and dictionaries are enumerable too, so they must be
    /// matched before IEnumerable. Doubles and longs get their type name added because 3.0 and 3
    /// both print as "3".
    /// </summary>
    static string Show(object? o) => o switch
    {
        null => "",
        string s => s,
        // table walk order is not fixed, so entries are shown sorted
        System.Collections.IDictionary d => string.Join(",", d.Keys.Cast<object>().Select(k => "[" + k + ", " + d[k] + "]").Order(StringComparer.Ordinal)),
        System.Collections.IEnumerable e => string.Join(",", e.Cast<object>()),
        double or long => o + " " + o.GetType(),
        _ => o.ToString() ?? "",
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Lua_values_convert_to_the_wanted_type(string lua, Type type, string expected)
    {
        using var t = new LuaTestEnv();
        Assert.Equal(expected, Show(Cast(t, lua, type)));
    }

    /// <summary>
    /// Checkers are stricter than casters: nil for int, 1 for string and 2 for the enum are refused
    /// here, though such values convert in the table above. Nil fits string but not the value types
    /// tested.
    /// </summary>
    [Theory]
    [InlineData("nil", typeof(int), false)]
    [InlineData("'1'", typeof(int), false)]
    [InlineData("nil", typeof(bool), false)]
    [InlineData("nil", typeof(string), true)]
    [InlineData("1", typeof(string), false)]
    [InlineData("2", typeof(EHeightType), false)]
    [InlineData("{}", typeof(STestRecord), true)]
    [InlineData("nil", typeof(STestPoint), false)]
    [InlineData("{}", typeof(STestPoint), true)]
    [InlineData("function() end", typeof(Action), true)]
    [InlineData("{}", typeof(int[]), true)]
    [InlineData("1", typeof(object), true)]
    public void Checkers_accept_what_their_kind_allows(string lua, Type type, bool ok)
    {
        using var t = new LuaTestEnv();
        Assert.Equal(ok, Check(t, lua, type));
    }

    [Fact]
    public void A_record_from_a_table_sets_instance_fields_only_and_names_a_failing_field()
    {
        using var t = new LuaTestEnv();
        // mB is missing from the table and stays null; the nested table fills mList through its
        // own conversion.
        var r = (STestRecord)Cast(t, "{mA = 4, mCount = 99, mList = {5, 6}}", typeof(STestRecord))!;
        Assert.Equal((4, (string?)null, "5,6"), (r.mA, r.mB, string.Join(",", r.mList!)));
        Assert.Equal(7, STestRecord.mCount);
        // A boolean cannot become an enum, and the record caster wraps that failure in an
        // exception naming the field mE.
        var e = Assert.Throws<InvalidOperationException>(() => Cast(t, "{mE = true}", typeof(STestPoint2)));
        Assert.StartsWith("exception in tran mE, msg=", e.Message);
    }

    [Fact]
    public void An_unknown_enumeration_value_type_is_an_invalid_cast()
    {
        using var t = new LuaTestEnv();
        // Cast directly, without a record around it, the failure keeps its own type,
        // InvalidCastException.
        var e = Assert.Throws<InvalidCastException>(() => Cast(t, "true", typeof(EHeightType)));
        Assert.Equal("invalid value for enum Vantor.EHeightType", e.Message);
    }
}

/// <summary>
/// Its single enum field gives the record caster a field whose conversion can fail.
/// </summary>
public struct STestPoint2
{
    public EHeightType mE;
}
