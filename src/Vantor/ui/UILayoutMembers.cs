using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Vantor.UI;

/// <summary>
/// Member access by name for the layout readers: the public field or property of a name (looked up once per
/// type and name), the conversion of a stored value to a member's type, and new default instances.
/// </summary>
internal static class UILayoutMembers
{
    static readonly ConcurrentDictionary<(Type, string), MemberInfo?> sMembers = new();

    /// <summary>
    /// The public instance field of this name, else the public instance property (the most derived one when a class
    /// hides its base's; indexers never), else null. Read-only fields count as none: a layout must not write them.
    /// </summary>
    public static MemberInfo? Find(Type type, string name) => sMembers.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        if (t.GetField(n, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } f)
            return f;
        for (var at = t; at != null; at = at.BaseType)
            if (at.GetProperty(n, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly) is { } p
                && p.GetIndexParameters().Length == 0)
                return p;
        return null;
    });

    public static bool IsField(MemberInfo m) => m is FieldInfo;

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    /// <summary>Sets a field, or a property when it can be written; false for a read-only property.</summary>
    public static bool Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f)
        {
            f.SetValue(target, value);
            return true;
        }
        var p = (PropertyInfo)m;
        if (!p.CanWrite || p.SetMethod is not { IsPublic: true })
            return false;
        p.SetValue(target, value);
        return true;
    }

    /// <summary>
    /// The stored value as the member type wants it: through its text to a single, 32-bit integer (or enumeration),
    /// 16-bit integer or byte; any other value as it is when the member can hold it. False when it cannot.
    /// </summary>
    public static bool TryConvert(object value, Type type, out object? result)
    {
        result = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (target == typeof(float))
                result = float.Parse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture);
            else if (target == typeof(int))
                result = int.Parse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (target.IsEnum)
                result = Enum.ToObject(target, int.Parse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture));
            else if (target == typeof(short))
                result = short.Parse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (target == typeof(byte))
                result = byte.Parse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (target.IsInstanceOfType(value))
                result = value;
            else if (target == typeof(double) && value is float or int or long or short or byte or double)
                result = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            else if (target == typeof(long) && value is int or long or short or byte)
                result = Convert.ToInt64(value, CultureInfo.InvariantCulture);
            else
                return false;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
    }

    static string Text(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Sets a member when the value fits it; a misfit or a failing setter is one warning naming the member, and the
    /// member keeps its value. <paramref name="source"/> starts the warning (the reader and the layout).
    /// </summary>
    public static void SetChecked(MemberInfo member, object target, object? value, string source)
    {
        try
        {
            if (value != null && !TypeOf(member).IsInstanceOfType(value))
            {
                ULogger.Warn("{0}: a {1} does not fit member {2}; it is left as it was", source, value.GetType().Name, member.Name);
                return;
            }
            Set(member, target, value);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            ULogger.Warn("{0}: setting member {1} failed: {2}", source, member.Name, e.InnerException?.Message ?? e.Message);
        }
    }

    /// <summary>A new default instance of a record type, or null when the type cannot be made (abstract, no parameterless constructor, a text).</summary>
    public static object? NewDefault(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type == typeof(string) || type.IsArray || typeof(Delegate).IsAssignableFrom(type)
            || type.ContainsGenericParameters || typeof(Engine.Core.EngineObject).IsAssignableFrom(type))
            return null;
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The first generic argument of a generic list type, or null.</summary>
    public static Type? GetListType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>The empty value of a type: null, false or zero.</summary>
    public static object? Empty(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>Members whose stored value is converted; a missing value leaves them as they are.</summary>
    public static bool IsConverted(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(float) || t == typeof(int) || t.IsEnum || t == typeof(short) || t == typeof(byte);
    }
}
