using System.Reflection;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

/// <summary>
/// The editor-change notification. In an editor host (<see cref="Hosting.GameHost.IsEditor"/>) a component hears
/// through its <c>OnEditorChanged</c> step that a saved value was set on it through <see cref="SetSavedValue"/>,
/// and, for every component of the tree, that a layout or template reload made it again (<see cref="RaiseTree"/>).
/// Other hosts set values the same way but raise nothing. Main thread only.
/// </summary>
public static class EditorChanges
{
    /// <summary>
    /// Sets the public field (not read-only) or the public settable property <paramref name="name"/> of the component
    /// to <paramref name="value"/>, then raises the change in an editor host. False, with a warning and nothing
    /// raised, when there is no such member or the value does not fit its type.
    /// </summary>
    public static bool SetSavedValue(Component component, string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        MemberInfo? member = type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } f
            ? f
            : type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true, SetMethod.IsPublic: true } p
                && p.GetIndexParameters().Length == 0 ? p : null;
        if (member == null)
        {
            EngineLog.Warning(type.Name + " has no saved value " + name);
            return false;
        }
        var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        bool fits = value == null ? !memberType.IsValueType || Nullable.GetUnderlyingType(memberType) != null : memberType.IsInstanceOfType(value);
        if (!fits)
        {
            EngineLog.Warning(type.Name + "." + name + " cannot hold a " + (value?.GetType().Name ?? "null"));
            return false;
        }
        if (member is FieldInfo field)
            field.SetValue(component, value);
        else
            ((PropertyInfo)member).SetValue(component, value);
        Raise(component);
        return true;
    }

    /// <summary>Raises the change on one component, in an editor host only; a step that throws is logged.</summary>
    public static void Raise(Component? component)
    {
        if (component == null || component.IsDestroyed || component.SceneObject.World.Host is not { IsEditor: true })
            return;
        try
        {
            component.CallEditorChanged();
        }
        catch (Exception e)
        {
            EngineLog.Error(component.GetType().Name + " on " + component.Name + ": its editor-change step failed: " + e.Message);
        }
    }

    /// <summary>Raises the change on every component of the tree under <paramref name="root"/>, inactive parts included (editor hosts only).</summary>
    public static void RaiseTree(SceneObject? root)
    {
        if (root == null || root.IsDestroyed || root.World.Host is not { IsEditor: true })
            return;
        foreach (var o in root.SelfAndDescendants().ToList())
            foreach (var c in o.Components.ToList())
                Raise(c);
    }
}
