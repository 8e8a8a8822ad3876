namespace Vantor.Scripting;

/// <summary>Marks a static host function that the translator may push as a plain native function.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UNativeCallbackAttribute : Attribute { }
