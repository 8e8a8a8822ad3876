using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Scripting;

public enum ELuaGenFlag
{
    eGF_No = 0,
    eGF_GCOptimize = 1,
}

/// <summary>A type that gets a class wrapper besides those of the export list ("LuaGenConfig.txt").</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface)]
public sealed class ULuaCallHostAttribute : Attribute
{
    public ULuaCallHostAttribute(ELuaGenFlag flag = ELuaGenFlag.eGF_No) => Flag = flag;

    public ELuaGenFlag Flag { get; }
}

/// <summary>A callback or interface type that native code calls into Lua through.</summary>
[AttributeUsage(AttributeTargets.Delegate | AttributeTargets.Interface)]
public sealed class UHostCallLuaAttribute : Attribute { }

/// <summary>A member the binding generator leaves out.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor)]
public sealed class UBlackListAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class UGCOptimizeAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class UAdditionalPropertiesAttribute : Attribute { }

/// <summary>A static class of extension methods, or a static list of such classes, for the reflection-built registration.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class UReflectionUseAttribute : Attribute { }

public interface IGenConfig
{
    List<Type> LuaCallHost { get; }
    List<Type> HostCallLua { get; }
    List<List<string>> BlackList { get; }
}

public interface IGCOptimizeConfig
{
    List<Type> TypeList { get; }
    Dictionary<Type, List<string>> AdditionalProperties { get; }
}

public interface IReflectionConfig
{
    List<Type> ReflectionUse { get; }
}

/// <summary>The built-in configuration: the value types that travel packed and the extra fields packed for some.</summary>
public static class USysGenConfig
{
    [UGCOptimize]
    public static List<Type> GCOptimize => new()
    {
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Color), typeof(Quaternion),
        typeof(Ray), typeof(Bounds), typeof(Ray2D),
        // a class: listed with the packed types, it gets no packed form
        typeof(Vantor.UObjectBase),
    };

    [UAdditionalProperties]
    public static Dictionary<Type, List<string>> AdditionalProperties => new()
    {
        [typeof(Ray)] = new() { "origin", "direction" },
        [typeof(Ray2D)] = new() { "origin", "direction" },
        [typeof(Bounds)] = new() { "center", "extents" },
    };
}
