/*
 * Checks how UCore turns type names, enum member names and run-time values into EVariableType
 * kinds, and how a kind leads back to a .NET type. The name, member and value lookups each have
 * their own table of cases, and in all three null or an input without a kind ends at eVT_Custom
 * instead of throwing. A last group covers the common and collection predicates and the size of
 * the enum. The calls are static and the tests keep no state between them.
 */
using System.Numerics;

namespace Vantor.Tests.core;

public class UCoreVariableTypeTests
{
    /// <summary>
    /// The underlying type is long on purpose: the value must be reported as eVT_Enum and not as
    /// the eVT_Int64 that its storage would suggest.
    /// </summary>
    enum ESample : long { eS_A }

    /// <summary>
    /// The match ignores case but takes whole names only, so "integer" is custom. The result
    /// carries the name exactly as passed, so "iNt32" keeps its casing and null stays null.
    /// </summary>
    [Theory]
    [InlineData("int32", EVariableType.eVT_Int32)]
    [InlineData("INT32", EVariableType.eVT_Int32)]
    [InlineData("iNt32", EVariableType.eVT_Int32)]
    [InlineData("KEYFRAME", EVariableType.eVT_KeyFrame)]
    [InlineData("aniCurve", EVariableType.eVT_AniCurve)]
    [InlineData("dict", EVariableType.eVT_Dictionary)]
    [InlineData("quat", EVariableType.eVT_Quaternion)]
    [InlineData("mat4", EVariableType.eVT_Matrix)]
    [InlineData("Int32", EVariableType.eVT_Int32)]
    [InlineData("integer", EVariableType.eVT_Custom)]
    [InlineData(null, EVariableType.eVT_Custom)]
    public void Short_names_ignore_case_and_keep_the_name(string? name, EVariableType expected)
    {
        var t = UCore.ConvToVariableType(name);
        Assert.Equal(expected, t.mType);
        Assert.Equal(name, t.mName);
    }

    /// <summary>
    /// Unlike the short names, these are compared with case: "evt_byte" gives eVT_Custom although
    /// "eVT_Byte" is known.
    /// </summary>
    [Theory]
    [InlineData("eVT_Byte", EVariableType.eVT_Byte)]
    [InlineData("eVT_KeyFrame", EVariableType.eVT_KeyFrame)]
    [InlineData("evt_byte", EVariableType.eVT_Custom)]
    [InlineData("eVT_Custom", EVariableType.eVT_Custom)]
    [InlineData(null, EVariableType.eVT_Custom)]
    public void Member_names_match_exactly(string? name, EVariableType expected)
        => Assert.Equal(expected, UCore.ToVariableType(name));

    /// <summary>
    /// Each value is boxed as object, so the casts and suffixes decide the row: 1 is an Int32, 1L
    /// an Int64. Decimal and a bare object have no kind of their own and end at eVT_Custom.
    /// </summary>
    public static TheoryData<object?, EVariableType> Values => new()
    {
        { (byte)1, EVariableType.eVT_Byte },
        { (sbyte)1, EVariableType.eVT_SByte },
        { (short)1, EVariableType.eVT_Int16 },
        { 1, EVariableType.eVT_Int32 },
        { 1L, EVariableType.eVT_Int64 },
        { (ushort)1, EVariableType.eVT_UInt16 },
        { 1u, EVariableType.eVT_UInt32 },
        { 1ul, EVariableType.eVT_UInt64 },
        { true, EVariableType.eVT_Boolean },
        { "s", EVariableType.eVT_String },
        { 1f, EVariableType.eVT_Float },
        { 1d, EVariableType.eVT_Double },
        { new[] { 1, 2 }, EVariableType.eVT_Array },
        { new List<string>(), EVariableType.eVT_List },
        { new Dictionary<int, string>(), EVariableType.eVT_Dictionary },
        { ESample.eS_A, EVariableType.eVT_Enum },
        { Vector2.One, EVariableType.eVT_Vec2 },
        { Vector3.One, EVariableType.eVT_Vec3 },
        { Vector4.One, EVariableType.eVT_Vec4 },
        { Quaternion.Identity, EVariableType.eVT_Quaternion },
        { Matrix4x4.Identity, EVariableType.eVT_Matrix },
        { new Vantor.Engine.Core.Color(1, 0, 0), EVariableType.eVT_Color },
        { new Vantor.Engine.Core.Color32(1, 0, 0, 1), EVariableType.eVT_Color32 },
        { new Vantor.Engine.Animation.AnimationCurve(), EVariableType.eVT_AniCurve },
        { new Vantor.Engine.Animation.Keyframe(0, 1), EVariableType.eVT_KeyFrame },
        { 1m, EVariableType.eVT_Custom },
        { new object(), EVariableType.eVT_Custom },
        { null, EVariableType.eVT_Custom },
    };

    /// <summary>
    /// The parameter is typed object, which makes the call classify the value. The "s" row
    /// therefore yields eVT_String and is not looked up as a type name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_classified_by_their_exact_run_time_type(object? value, EVariableType expected)
        => Assert.Equal(expected, UCore.ConvToVariableType(value));

    [Fact]
    public void Common_and_collection_kinds()
    {
        Assert.True(UCore.IsCommonType(EVariableType.eVT_Custom));
        // An undefined number cast to the enum must not pass as common.
        Assert.False(UCore.IsCommonType((EVariableType)26));
        foreach (var k in new[] { EVariableType.eVT_List, EVariableType.eVT_Array, EVariableType.eVT_Dictionary })
        {
            Assert.True(UCore.IsCollectionType(k));
            Assert.False(UCore.IsCommonType(k));
        }
        Assert.True(UCore.IsCommonType(new UVariableType("int32", EVariableType.eVT_Int32)));
        Assert.False(UCore.IsCollectionType(EVariableType.eVT_Enum));
        Assert.Equal(26, Enum.GetValues<EVariableType>().Length);
        // The enum is stored in one byte, so a wider underlying type would fail here.
        Assert.Equal(1, sizeof(EVariableType));
    }

    /// <summary>
    /// Lists, dictionaries and custom kinds map to marker types, since a kind alone carries no
    /// element or class information. Arrays and enums map to their base classes. The undefined
    /// value 40 takes the same fallback as eVT_Custom.
    /// </summary>
    [Theory]
    [InlineData(EVariableType.eVT_Int32, typeof(int))]
    [InlineData(EVariableType.eVT_String, typeof(string))]
    [InlineData(EVariableType.eVT_List, typeof(UListType))]
    [InlineData(EVariableType.eVT_Dictionary, typeof(UDictionaryType))]
    [InlineData(EVariableType.eVT_Array, typeof(Array))]
    [InlineData(EVariableType.eVT_Enum, typeof(Enum))]
    [InlineData(EVariableType.eVT_Vec3, typeof(Vector3))]
    [InlineData(EVariableType.eVT_AniCurve, typeof(Vantor.Engine.Animation.AnimationCurve))]
    [InlineData(EVariableType.eVT_KeyFrame, typeof(Vantor.Engine.Animation.Keyframe))]
    [InlineData(EVariableType.eVT_Custom, typeof(UCustomType))]
    [InlineData((EVariableType)40, typeof(UCustomType))]
    public void Kinds_map_back_to_concrete_types(EVariableType kind, Type expected)
        => Assert.Equal(expected, UCore.ConvToEngineType(kind));
}
