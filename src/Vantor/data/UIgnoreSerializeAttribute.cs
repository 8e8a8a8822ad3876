namespace Vantor;

/// <summary>Leaves a field or property out of what <see cref="UXMLSerializer"/> writes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class UIgnoreSerializeAttribute : Attribute
{
}
