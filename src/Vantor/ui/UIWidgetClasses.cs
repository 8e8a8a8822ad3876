using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// Which behaviour and facade a widget gets: by its kind (the identifier files' number) or by the class of an
/// existing widget component.
/// </summary>
internal static class UIWidgetClasses
{
    static readonly (Type Behaviour, Func<ULuaBehaviourBasePort> Port)[] sByKind =
    [
        (typeof(ULuaBehaviourBase), () => new ULuaBehaviourBasePort()),
        (typeof(ULuaUIBase), () => new ULuaUIBasePort()),
        (typeof(ULuaUIBase), () => new ULuaUIBasePort()),
        (typeof(ULuaButton), () => new ULuaButtonPort()),
        (typeof(ULuaToggle), () => new ULuaTogglePort()),
        (typeof(ULuaDropDown), () => new ULuaDropDownPort()),
        (typeof(ULuaScrollRect), () => new ULuaScrollRectPort()),
        (typeof(ULuaInputField), () => new ULuaInputFieldPort()),
        (typeof(ULuaSlider), () => new ULuaSliderPort()),
        (typeof(ULuaScrollbar), () => new ULuaScrollbarPort()),
        (typeof(ULuaRichText), () => new ULuaRichTextPort()),
        (typeof(ULuaToggleGroup), () => new ULuaToggleGroupPort()),
        (typeof(ULuaJoystick), () => new ULuaJoystickPort()),
        (typeof(ULuaRawImage), () => new ULuaRawImagePort()),
        (typeof(ULuaMiniMap), () => new ULuaMiniMapPort()),
        (typeof(ULuaScrollList), () => new ULuaScrollListPort()),
        (typeof(ULuaRadar), () => new ULuaRadarPort()),
    ];

    /// <summary>Whether <paramref name="uiType"/> names a widget kind (0 to 16).</summary>
    public static bool IsKind(int uiType) => uiType >= 0 && uiType < sByKind.Length;

    /// <summary>The behaviour class of a kind; null outside 0 to 16.</summary>
    public static Type? Behaviour(int uiType) => IsKind(uiType) ? sByKind[uiType].Behaviour : null;

    /// <summary>A new facade of a kind; null outside 0 to 16.</summary>
    public static ULuaBehaviourBasePort? Port(int uiType) => IsKind(uiType) ? sByKind[uiType].Port() : null;

    // derived widget classes match too; the two bases only exactly, so they are tried last
    static readonly (Type Widget, int Kind)[] sByClass =
    [
        (typeof(ULuaButton), 3), (typeof(ULuaDropDown), 5), (typeof(ULuaInputField), 7), (typeof(ULuaJoystick), 12),
        (typeof(ULuaRichText), 10), (typeof(ULuaScrollbar), 9), (typeof(ULuaScrollRect), 6), (typeof(ULuaSlider), 8),
        (typeof(ULuaToggle), 4), (typeof(ULuaToggleGroup), 11), (typeof(ULuaRawImage), 13), (typeof(ULuaMiniMap), 14),
        (typeof(ULuaScrollList), 15), (typeof(ULuaRadar), 16),
    ];

    /// <summary>
    /// A new facade for an existing widget, chosen by its class. A class of neither table (a new widget derived
    /// straight from a base) gets its base's facade.
    /// </summary>
    public static ULuaBehaviourBasePort PortFor(ULuaBehaviourBase widget)
    {
        var t = widget.GetType();
        foreach (var (w, kind) in sByClass)
            if (w.IsAssignableFrom(t))
                return sByKind[kind].Port();
        return widget is ULuaUIBase ? new ULuaUIBasePort() : new ULuaBehaviourBasePort();
    }

    /// <summary>Adds the kind's behaviour to <paramref name="obj"/> and makes its facade; null for an unknown kind.</summary>
    public static (ULuaBehaviourBase Widget, ULuaBehaviourBasePort Port)? Make(SceneObject obj, int uiType)
    {
        if (Behaviour(uiType) is not { } type || obj.AddComponent(type) is not ULuaBehaviourBase widget)
            return null;
        return (widget, sByKind[uiType].Port());
    }
}
