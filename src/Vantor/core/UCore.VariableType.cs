/*
 * Translates between type names, run-time values, .NET types and EVariableType kinds. Names come
 * in two vocabularies: short ones such as "vec3" go through ConvToVariableType, and enum member
 * names such as "eVT_Vec3" through ToVariableType. Values are classified by their run-time type,
 * and ConvToEngineType goes the other way by searching the same tables. RegisterEngineType changes
 * the engine table that both directions share, without a lock, so it must not overlap lookups on
 * other threads. Whatever is not recognised becomes eVT_Custom.
 */
using System.Numerics;

namespace Vantor;

/// <summary>The variable-type vocabulary of the reflection serialiser.</summary>
public static partial class UCore
{
    /// <summary>
    /// "custom" has no entry, yet still resolves to eVT_Custom because that is the result for a
    /// failed lookup.
    /// </summary>
    static readonly Dictionary<string, EVariableType> mShortNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["byte"] = EVariableType.eVT_Byte,
        ["sbyte"] = EVariableType.eVT_SByte,
        ["int16"] = EVariableType.eVT_Int16,
        ["int32"] = EVariableType.eVT_Int32,
        ["int64"] = EVariableType.eVT_Int64,
        ["uint16"] = EVariableType.eVT_UInt16,
        ["uint32"] = EVariableType.eVT_UInt32,
        ["uint64"] = EVariableType.eVT_UInt64,
        ["bool"] = EVariableType.eVT_Boolean,
        ["string"] = EVariableType.eVT_String,
        ["float"] = EVariableType.eVT_Float,
        ["double"] = EVariableType.eVT_Double,
        ["list"] = EVariableType.eVT_List,
        ["array"] = EVariableType.eVT_Array,
        ["dict"] = EVariableType.eVT_Dictionary,
        ["enum"] = EVariableType.eVT_Enum,
        ["vec2"] = EVariableType.eVT_Vec2,
        ["vec3"] = EVariableType.eVT_Vec3,
        ["vec4"] = EVariableType.eVT_Vec4,
        ["quat"] = EVariableType.eVT_Quaternion,
        ["mat4"] = EVariableType.eVT_Matrix,
        ["color"] = EVariableType.eVT_Color,
        ["color32"] = EVariableType.eVT_Color32,
        ["aniCurve"] = EVariableType.eVT_AniCurve,
        ["keyFrame"] = EVariableType.eVT_KeyFrame,
    };

    // Exact member names of 0..24; "eVT_Custom" itself is deliberately not listed (it is the fallback).
    static readonly Dictionary<string, EVariableType> mMemberNames = Enumerable.Range(0, (int)EVariableType.eVT_Custom)
        .ToDictionary(i => ((EVariableType)i).ToString(), i => (EVariableType)i, StringComparer.Ordinal);

    /// <summary>
    /// Each kind appears once, which lets ConvToEngineType search by value and take the first
    /// match.
    /// </summary>
    static readonly Dictionary<Type, EVariableType> mPrimitiveKinds = new()
    {
        [typeof(byte)] = EVariableType.eVT_Byte,
        [typeof(sbyte)] = EVariableType.eVT_SByte,
        [typeof(short)] = EVariableType.eVT_Int16,
        [typeof(int)] = EVariableType.eVT_Int32,
        [typeof(long)] = EVariableType.eVT_Int64,
        [typeof(ushort)] = EVariableType.eVT_UInt16,
        [typeof(uint)] = EVariableType.eVT_UInt32,
        [typeof(ulong)] = EVariableType.eVT_UInt64,
        [typeof(bool)] = EVariableType.eVT_Boolean,
        [typeof(string)] = EVariableType.eVT_String,
        [typeof(float)] = EVariableType.eVT_Float,
        [typeof(double)] = EVariableType.eVT_Double,
    };

    // Engine value types by kind; the vector family is System.Numerics, colours and curves are the engine layer's.
    static readonly Dictionary<Type, EVariableType> mEngineKinds = new()
    {
        [typeof(Vector2)] = EVariableType.eVT_Vec2,
        [typeof(Vector3)] = EVariableType.eVT_Vec3,
        [typeof(Vector4)] = EVariableType.eVT_Vec4,
        [typeof(Quaternion)] = EVariableType.eVT_Quaternion,
        [typeof(Matrix4x4)] = EVariableType.eVT_Matrix,
        [typeof(Vantor.Engine.Core.Color)] = EVariableType.eVT_Color,
        [typeof(Vantor.Engine.Core.Color32)] = EVariableType.eVT_Color32,
        [typeof(Vantor.Engine.Animation.AnimationCurve)] = EVariableType.eVT_AniCurve,
        [typeof(Vantor.Engine.Animation.Keyframe)] = EVariableType.eVT_KeyFrame,
    };

    /// <summary>Registers the engine's type for one of the engine kinds (colours, curves), both ways.</summary>
    public static void RegisterEngineType(EVariableType kind, Type type)
    {
        // The range test relies on the enum's order: the engine kinds must stay contiguous from
        // eVT_Vec2 (16) to eVT_KeyFrame (24).
        if (kind < EVariableType.eVT_Vec2 || kind > EVariableType.eVT_KeyFrame)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only engine value kinds can be registered.");
        // The kind's previous type goes first; otherwise two types would share the kind and the
        // reverse lookup could return the old one. ToList collects the matches before the
        // dictionary is changed.
        foreach (var pair in mEngineKinds.Where(p => p.Value == kind).ToList())
            mEngineKinds.Remove(pair.Key);
        // A type has one kind, so registering one already listed under another kind moves it.
        // Registering Vector3 as eVT_Vec2 leaves eVT_Vec3 without a type, and ConvToEngineType
        // then gives UCustomType for it.
        mEngineKinds[type] = kind;
    }

    /// <summary>The kind of a short type name ("int32", "vec3", ...), case ignored; anything else is custom.</summary>
    public static UVariableType ConvToVariableType(string? type)
    {
        // The name is kept as passed, so "INT32" gives mName "INT32" with eVT_Int32, and an
        // unknown name survives beside eVT_Custom.
        var kind = type != null && mShortNames.TryGetValue(type, out var k) ? k : EVariableType.eVT_Custom;
        return new UVariableType(type, kind);
    }

    /// <summary>The kind of a value's run-time type; an enumeration is always <see cref="EVariableType.eVT_Enum"/>.</summary>
    public static EVariableType ConvToVariableType(object? value)
    {
        // An argument typed as string binds to the overload above and is read as a type name. Only
        // a string held as object arrives here and yields eVT_String.
        if (value == null)
            return EVariableType.eVT_Custom;
        var t = value.GetType();
        if (mPrimitiveKinds.TryGetValue(t, out var kind))
            return kind;
        if (t.IsArray)
            return EVariableType.eVT_Array;
        if (t.IsGenericType)
        {
            // Only the exact generic definitions match: a List<int> is a list, but a class derived
            // from it or a HashSet<int> falls through to the later tests.
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>))
                return EVariableType.eVT_List;
            if (g == typeof(Dictionary<,>))
                return EVariableType.eVT_Dictionary;
        }
        if (t.IsEnum)
            return EVariableType.eVT_Enum;
        // This lookup comes last, so a registered type that is itself an array, list, dictionary
        // or enum still reports that kind.
        return mEngineKinds.TryGetValue(t, out kind) ? kind : EVariableType.eVT_Custom;
    }

    /// <summary>The concrete type of a kind; collections and custom types give their marker types.</summary>
    public static Type ConvToEngineType(EVariableType type)
    {
        // These kinds cover many concrete types, so a marker or the common base class stands in:
        // an int[] classifies as eVT_Array, which comes back as Array, and the element type is
        // lost.
        switch (type)
        {
            case EVariableType.eVT_List: return typeof(UListType);
            case EVariableType.eVT_Dictionary: return typeof(UDictionaryType);
            case EVariableType.eVT_Array: return typeof(Array);
            case EVariableType.eVT_Enum: return typeof(Enum);
        }
        foreach (var pair in mPrimitiveKinds)
        {
            if (pair.Value == type)
                return pair.Key;
        }
        foreach (var pair in mEngineKinds)
        {
            if (pair.Value == type)
                return pair.Key;
        }
        // Reached for eVT_Custom, for values outside the enum, and for an engine kind whose type
        // was moved to another kind.
        return typeof(UCustomType);
    }

    public static bool IsCommonType(UVariableType type) => IsCommonType(type.mType);

    /// <summary>
    /// eVT_Custom itself counts as common. The upper bound only rejects numbers outside the enum,
    /// such as 26 from a bad cast; eVT_Int32 passes and eVT_List doesn't.
    /// </summary>
    public static bool IsCommonType(EVariableType type) => type <= EVariableType.eVT_Custom && !IsCollectionType(type);

    public static bool IsCollectionType(UVariableType type) => IsCollectionType(type.mType);

    public static bool IsCollectionType(EVariableType type)
        => type is EVariableType.eVT_List or EVariableType.eVT_Array or EVariableType.eVT_Dictionary;

    /// <summary>Exact member name ("eVT_Int32") to its kind; anything else, "eVT_Custom" included, is custom.</summary>
    public static EVariableType ToVariableType(string? type)
        => type != null && mMemberNames.TryGetValue(type, out var k) ? k : EVariableType.eVT_Custom;
}
