namespace Vantor;

/// <summary>Kinds of values the reflection serialiser writes; the numbers are stored in files.</summary>
public enum EVariableType : byte
{
    eVT_Byte,
    eVT_SByte,
    eVT_Int16,
    eVT_Int32,
    eVT_Int64,
    eVT_UInt16,
    eVT_UInt32,
    eVT_UInt64,
    eVT_Boolean,
    eVT_String,
    eVT_Float,
    eVT_Double,
    eVT_List,
    eVT_Array,
    eVT_Dictionary,
    eVT_Enum,
    eVT_Vec2,
    eVT_Vec3,
    eVT_Vec4,
    eVT_Quaternion,
    eVT_Matrix,
    eVT_Color,
    eVT_Color32,
    eVT_AniCurve,
    eVT_KeyFrame,
    eVT_Custom,
}

/// <summary>A type name as written in a file, with the kind it stands for.</summary>
public readonly record struct UVariableType(string? mName, EVariableType mType);

/// <summary>Stands for "a list" where a concrete type is asked for.</summary>
public readonly struct UListType { }

/// <summary>Stands for "a dictionary" where a concrete type is asked for.</summary>
public readonly struct UDictionaryType { }

/// <summary>Stands for "a custom type" where a concrete type is asked for.</summary>
public readonly struct UCustomType { }
