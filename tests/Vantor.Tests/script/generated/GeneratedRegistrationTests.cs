/*
 * Checks how generated types are registered with a Lua state: when their tables appear, how base
 * members are found, and whether each table holds the names that reflection predicts. The large
 * test walks kRegisteredTypes, builds the expected names with the Exposed and Bridgeable filters,
 * and compares them with the keys that Keys reads from the Lua tables. Those filters restate which
 * members are exported, so a change to that choice has to be made here as well. The remaining
 * tests cover the packed types, events and extension methods through small scripts.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Resources;
using Vantor.Scripting;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>Generated registration: lazy class tables, base chains, and each class table against reflection.</summary>
[Collection("Static")]
public class GeneratedRegistrationTests
{
    [Fact]
    public void A_class_registers_at_first_use_with_its_class_table()
    {
        using var t = GenTestEnv.Create();
        // The state is new, so nil here shows that creating it did not register the class; the
        // read of UnderlyingSystemType below is what does.
        luaL_getmetatable(t.L, "Vantor.UMD5");
        Assert.True(lua_isnil(t.L, -1));
        lua_pop(t.L, 1);
        Assert.Equal(typeof(UMD5), t.Eval("CS.Vantor.UMD5.UnderlyingSystemType"));
        luaL_getmetatable(t.L, "Vantor.UMD5");
        Assert.True(lua_istable(t.L, -1));
        lua_pop(t.L, 1);
        Assert.Equal("function", t.Eval("type(CS.Vantor.UMD5.GetMD5Hash)"));
        Assert.Equal((long)EHeightType.eHT_Target, Convert.ToInt64(t.Eval("CS.Vantor.EHeightType.eHT_Target")));
    }

    [Fact]
    public void A_derived_object_finds_a_base_member_without_the_base_being_named()
    {
        using var t = GenTestEnv.Create();
        // The constructor is not public, so it is called through reflection with a name and the
        // content as UTF-8 bytes.
        var res = (TextResource)Activator.CreateInstance(typeof(TextResource), BindingFlags.NonPublic | BindingFlags.Instance, null, ["readme", "hi"u8.ToArray()], null)!;
        t.Parser.Push(t.L, res);
        lua_setglobal(t.L, "res");
        Assert.Equal("hi", t.Eval("res.Text"));
        // The test pushes just the derived object and never mentions the base class, so finding
        // Name depends on the base being registered along the way.
        Assert.Equal("readme", t.Eval("res.Name"));
        Assert.True((bool)t.Eval("res.InstanceId > 0")!);
    }

    /// <summary>
    /// Tells whether a type can cross the bridge. A by-reference parameter is judged by the type it
    /// refers to, so ref int passes as int. Ref structs, pointers, open generics, types not visible
    /// outside their assembly and arrays of more than one dimension do not: int[] passes, int[,]
    /// does not.
    /// </summary>
    static bool Bridgeable(Type t)
    {
        if (t.IsByRef)
            t = t.GetElementType()!;
        return !t.IsByRefLike && !t.IsPointer && !t.IsFunctionPointer && !t.ContainsGenericParameters && t.IsVisible
            && (!t.IsArray || t.GetArrayRank() == 1);
    }

    /// <summary>
    /// Obsolete members and those carrying one of the three attributes are left out. The attributes
    /// are compared by name, so the test needs no reference to their types.
    /// </summary>
    static bool Exposed(MemberInfo m) => !m.IsDefined(typeof(ObsoleteAttribute)) && !m.GetCustomAttributesData().Any(a =>
        a.AttributeType.Name is "ExperimentalAttribute" or "RequiresPreviewFeaturesAttribute" or "UBlackListAttribute");

    /// <summary>
    /// The cast to MemberInfo selects the overload above; without it this method would call itself
    /// without end. IsSpecialName drops property and event accessors and operators, and extension
    /// methods are left out here because they are expected on the type they extend. One parameter
    /// that cannot cross the bridge excludes the whole method.
    /// </summary>
    static bool Exposed(MethodInfo m) => Exposed((MemberInfo)m) && !m.IsGenericMethodDefinition && !m.IsSpecialName
        && !m.IsDefined(typeof(ExtensionAttribute)) && !(m.IsStatic && m.IsAbstract) && !m.ReturnType.IsByRef && Bridgeable(m.ReturnType)
        && m.GetParameters().All(p => Bridgeable(p.ParameterType) && (!p.IsDefined(typeof(ParamArrayAttribute)) || p.ParameterType.IsArray));

    /// <summary>
    /// Pairs of type and method name that are not expected in any table although they may pass the
    /// filters. The lookup uses the type being walked, so an entry for object does not affect
    /// classes derived from it.
    /// </summary>
    static readonly HashSet<(Type, string)> kBlackList =
        [(typeof(object), "GetType"), (typeof(object), "MemberwiseClone"), (typeof(Vantor.UI.UILuaBehaviour.PanelManager), "GetAssetFromPath")];

    /// <summary>
    /// Collects the string keys of the table at idx in ordinal order and leaves the stack as it
    /// was. A value that is not a table gives an empty set, so a type without such a table compares
    /// equal to one that declares no such members.
    /// </summary>
    static SortedSet<string> Keys(IntPtr L, int idx)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        if (!lua_istable(L, idx))
            return keys;
        // The walk pushes a key and a value, which would shift a relative index such as -1, so it
        // is made absolute first.
        idx = Utils.abs_idx(lua_gettop(L), idx);
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            // The type is tested before lua_tostring because that call turns a number key into a
            // string in place, and lua_next would then lose its position.
            if (lua_type(L, -2) == ELuaTypes.LUA_TSTRING)
                keys.Add(lua_tostring(L, -2)!);
            // Only the value is popped; the key must stay on the stack for the next lua_next.
            lua_pop(L, 1);
        }
        return keys;
    }

    /// <summary>Tests that every generated class and object table holds exactly the public members its type declares.</summary>
    [Fact]
    public void Each_generated_class_table_matches_reflection_over_its_type()
    {
        using var t = GenTestEnv.Create();
        IntPtr L = t.L;
        var registered = new HashSet<Type>(ULuaGen_AutoRegister.kRegisteredTypes);
        Assert.Contains(typeof(System.Numerics.Vector3), registered);
        const BindingFlags kDecl = BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var type in ULuaGen_AutoRegister.kRegisteredTypes)
        {
            // Types register at first use, so the registration is forced here before the tables
            // are read.
            t.Parser.TryDelayWrapLoader(L, type);
            // DeclaredOnly limits the expectation to what the type itself declares, since
            // inherited members live in the tables of the base types. Overloads share one name,
            // and the sorted set built below merges them.
            var staticMethods = type.GetMethods(kDecl | BindingFlags.Static).Where(Exposed).Where(m => !kBlackList.Contains((type, m.Name))).Select(m => m.Name)
                .Concat(type.GetEvents(kDecl | BindingFlags.Static).Select(e => e.Name));
            // Constants and readonly fields can be stored in the table as plain values. A static
            // field that can change is not expected among these keys.
            var values = type.GetFields(kDecl | BindingFlags.Static).Where(f => Bridgeable(f.FieldType) && (f.IsLiteral || f.IsInitOnly) && Exposed(f)).Select(f => f.Name);
            // public nested types other than delegates are loaded with their outer class, into its table
            var nested = type.GetNestedTypes(BindingFlags.Public).Where(n => !n.IsGenericTypeDefinition && !typeof(Delegate).IsAssignableFrom(n)).Select(n => n.Name);
            var expectedClass = new SortedSet<string>(staticMethods.Concat(values).Concat(nested).Append("UnderlyingSystemType"), StringComparer.Ordinal);
            if (type.IsEnum)
                expectedClass.Add("__CastFrom");
            Utils.LoadCSTable(L, type);
            // Both sides are sorted ordinally and joined into one text, so a failure shows the
            // differing names.
            Assert.Equal(string.Join(",", expectedClass), string.Join(",", Keys(L, -1)) + (type.IsEnum ? "" : ""));
            lua_pop(L, 1);

            // A static class appears in reflection as abstract and sealed. An extension method
            // counts only for the exact type of its first parameter, so one written for a base
            // type is expected there and not here.
            var extensions = ULuaGen_AutoRegister.kRegisteredTypes.Where(s => s.IsAbstract && s.IsSealed)
                .SelectMany(s => s.GetMethods(BindingFlags.Public | BindingFlags.Static))
                .Where(m => m.IsDefined(typeof(ExtensionAttribute)) && !m.IsGenericMethodDefinition && m.GetParameters()[0].ParameterType == type)
                .Select(m => m.Name);
            var instanceMethods = type.GetMethods(kDecl | BindingFlags.Instance).Where(Exposed).Where(m => !kBlackList.Contains((type, m.Name))).Select(m => m.Name);
            // a public event is a member of its own name, taking "+" or "-" and the handler
            var events = type.GetEvents(kDecl | BindingFlags.Instance).Select(e => e.Name);
            var expectedMembers = new SortedSet<string>(instanceMethods.Concat(extensions).Concat(events), StringComparer.Ordinal);
            // Indexers and properties without a public getter are left out. An enumeration has one
            // public instance field, the value__ that holds its number, and that is not expected
            // either.
            var getters = type.GetProperties(kDecl | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0 && p.GetGetMethod() != null && Bridgeable(p.PropertyType) && Exposed(p)).Select(p => p.Name)
                .Concat(type.IsEnum ? [] : type.GetFields(kDecl | BindingFlags.Instance).Where(f => Bridgeable(f.FieldType) && Exposed(f)).Select(f => f.Name));
            // This leaves two values on the stack: the table of methods and events at -2 and the
            // table of getters at -1. Both are popped after the comparison.
            Utils.LoadUpvalue(L, type, Utils.kLuaIndexFieldName, 2);
            // The type name goes in front of both texts so that a failure tells which of the
            // registered types is wrong.
            Assert.Equal(type + ": " + string.Join(",", expectedMembers), type + ": " + string.Join(",", Keys(L, -2)));
            Assert.Equal(type + ": " + string.Join(",", new SortedSet<string>(getters, StringComparer.Ordinal)), type + ": " + string.Join(",", Keys(L, -1)));
            lua_pop(L, 2);
        }
    }

    [Fact]
    public void The_by_value_list_holds_the_eight_packed_types_then_UObjectBase_which_gets_no_packed_form()
    {
        var list = USysGenConfig.GCOptimize;
        Assert.Equal(9, list.Count);
        Assert.All(list.Take(8), t => Assert.True(UObjectParser.IsPacked(t), t.ToString()));
        Assert.Equal(typeof(UObjectBase), list[8]);
        Assert.False(UObjectParser.IsPacked(typeof(UObjectBase)));
        // Each read builds a list of its own, so a caller that changes one does not affect the
        // next reader.
        Assert.NotSame(list, USysGenConfig.GCOptimize);
    }

    [Fact]
    public void An_event_of_an_exported_type_takes_a_lua_handler_with_plus_and_drops_it_with_minus()
    {
        using var t = GenTestEnv.Create();
        var platform = new Vantor.Engine.Platform.PlatformInfo();
        t.Env.Global.Set("platform", platform);
        t.Env.DoString("heard = 0 function onLow() heard = heard + 1 end platform:LowMemory('+', onLow)");
        platform.RaiseLowMemory();
        Assert.Equal(1L, t.Eval("heard"));
        // The same Lua function has to lead back to the handler added before, or the removal would
        // find nothing. The second raise shows that it did: heard stays at 1.
        t.Env.DoString("platform:LowMemory('-', onLow)");
        platform.RaiseLowMemory();
        Assert.Equal(1L, t.Eval("heard"));
        Assert.Equal("invalid arguments to Vantor.Engine.Platform.PlatformInfo.LowMemory!", t.ErrorOf("platform:LowMemory('*', onLow)"));
    }

    [Fact]
    public void Extension_methods_of_a_registered_static_class_sit_on_the_extended_type()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString("a = CS.System.Numerics.Vector3(1, 5, 2) b = CS.System.Numerics.Vector3(4, -1, 6)");
        // xz() takes X and Z of (1, 5, 2) and gives (1, 2), so its Y is 2.
        Assert.Equal(2.0, t.Eval("a:xz().Y"));
        // Height is ignored: the differences are 3 in X and 4 in Z, which gives 5, while the 6 in
        // Y does not count.
        Assert.Equal(5.0, t.Eval("a:Distance2D(b)"));
        Assert.Equal(true, t.Eval("a:Equals2D(CS.System.Numerics.Vector3(1, 9, 2))"));
        // The method sits only on the extended type, so the static class that declares it has no
        // entry of that name.
        Assert.Null(t.Eval("CS.Vantor.UCoreUtil.xz"));
    }
}
