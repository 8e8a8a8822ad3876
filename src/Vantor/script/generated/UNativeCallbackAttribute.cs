namespace Vantor.Scripting;

/// <summary>Marks a static host function that the translator may push as a plain native function.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UNativeCallbackAttribute : Attribute
{
    public readonly Type? mType;

    public UNativeCallbackAttribute() { }

    public UNativeCallbackAttribute(Type type) => mType = type;
}
