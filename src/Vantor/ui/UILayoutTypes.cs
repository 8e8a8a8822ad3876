using System.Numerics;
using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI;

/// <summary>
/// The vocabulary layout files speak: the full type names of the components they may name (the engine's under
/// their own names, the framework's under the names layouts use for them), the engine types the readers treat
/// specially, and the member names read by name. Everything is registered with <see cref="UTypeCache"/>, so a
/// layout can name no other class. docs/formats/panel-layout.md lists the same table.
/// </summary>
public static class UILayoutTypes
{
    /// <summary>The particle system's bursts: read by name, handed to its emission module.</summary>
    public const string kBursts = "bursts";

    // the types the readers treat specially; which engine types play these parts is fixed here only
    public static readonly Type ImageType = typeof(Image);
    public static readonly Type RawImageType = typeof(RawImage);
    public static readonly Type TextType = typeof(Text);
    public static readonly Type ButtonType = typeof(Button);
    public static readonly Type DropdownType = typeof(Dropdown);
    public static readonly Type MaskType = typeof(RectMask);
    public static readonly Type CanvasType = typeof(Canvas);
    public static readonly Type RectTransformType = typeof(RectTransform);
    public static readonly Type ParticleSystemType = typeof(ParticleSystem);
    public static readonly Type ParticleSystemRendererType = typeof(ParticleSystemRenderer);
    public static readonly Type BurstType = typeof(ParticleBurst);
    public static readonly Type ColorType = typeof(Color);
    public static readonly Type SpriteType = typeof(Sprite);
    public static readonly Type MaterialType = typeof(Material);
    public static readonly Type MeshType = typeof(Mesh);
    public static readonly Type SpriteStateType = typeof(SpriteState);
    public static readonly Type SceneObjectType = typeof(SceneObject);

    /// <summary>The engine's components that layouts may name, under their own full names.</summary>
    static readonly Type[] sEngine =
    [
        typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(CanvasGroup),
        typeof(RectMask), typeof(Image), typeof(RawImage), typeof(Text), typeof(Button), typeof(Toggle),
        typeof(ToggleGroup), typeof(Slider), typeof(Scrollbar), typeof(Dropdown), typeof(Dropdown.OptionData),
        typeof(InputField), typeof(ScrollRect), typeof(VerticalLayoutGroup),
        typeof(HorizontalLayoutGroup), typeof(GridLayoutGroup), typeof(ContentSizeFitter), typeof(ParticleSystem),
        typeof(ParticleSystemRenderer), typeof(ParticleBurst), typeof(Color), typeof(Color32), typeof(Vector2), typeof(Vector3), typeof(Vector4),
        typeof(ColorBlock), typeof(SpriteState),
    ];

    /// <summary>
    /// Names layouts use for framework classes, each with the class names that may answer it. A class that is
    /// not built yet is registered as soon as it exists under one of them.
    /// </summary>
    static readonly (string Name, Type? Known, string[] Classes)[] sFramework =
    [
        ("Vantor.UIExpand.CText", typeof(CText), []),
        ("Vantor.UIExpand.TextGraphic", typeof(TextGraphic), []),
        ("Vantor.UIExpand.TextLink", typeof(TextLink), []),
        ("Vantor.UIExpand.TextChild", null, ["Vantor.UIExpand.TextChild", "Vantor.UI.TextChild"]),
        ("Vantor.UIExpand.TDropdown", null, ["Vantor.UIExpand.TDropdown", "Vantor.UI.TDropdown"]),
        ("Vantor.UIExpand.TDropdownItem", null, ["Vantor.UIExpand.TDropdownItem", "Vantor.UI.TDropdownItem"]),
        ("Vantor.UIExpand.RayCastMask", null, ["Vantor.UIExpand.RayCastMask", "Vantor.UI.RayCastMask"]),
        ("Vantor.UIExpand.EventPass", null, ["Vantor.UIExpand.EventPass", "Vantor.UI.EventPass"]),
        ("Vantor.UIExpand.UIEventListener", null, ["Vantor.UIExpand.UIEventListener", "Vantor.UI.UIEventListener"]),
        ("Vantor.UIExpand.MiniMap", null, ["Vantor.UIExpand.MiniMap", "Vantor.UI.MiniMap"]),
        ("Vantor.UIExpand.UScrollRect", null, ["Vantor.UIExpand.UScrollRect", "Vantor.UI.UScrollRect"]),
        ("Vantor.UI.ULayoutGroup", null, ["Vantor.UI.ULayoutGroup"]),
        ("Vantor.UI.UHLayoutGroup", null, ["Vantor.UI.UHLayoutGroup"]),
        ("Vantor.UI.UGridLayouGroup", null, ["Vantor.UI.UGridLayouGroup"]),
        ("Vantor.UI.UIExpandRect", null, ["Vantor.UI.UIExpandRect"]),
        ("Vantor.UI.UiWidgetGuid", typeof(UiWidgetGuid), []),
        ("Vantor.UI.UIEffect.ButtonEffect", null, ["Vantor.UI.UIEffect.ButtonEffect"]),
        ("Vantor.UI.ricktext.SpriteGraphic", typeof(Vantor.UI.ricktext.SpriteGraphic), []),
        ("Vantor.UI.UILuaBehaviour.PanelManager", typeof(PanelManager), []),
        ("Vantor.UI.UILuaBehaviour.UJoystick", null, ["Vantor.UI.UILuaBehaviour.UJoystick"]),
        ("Vantor.UIAnimation.UIShowTime", null, ["Vantor.UIAnimation.UIShowTime"]),
        ("Vantor.Data.EditCreateGUID", typeof(EditCreateGUID), []),
        ("Radar", null, ["Radar", "Vantor.UI.Radar"]),
        ("UScrollList", null, ["UScrollList", "Vantor.UI.UScrollList"]),
        ("ListManager", null, ["ListManager", "Vantor.UI.ListManager"]),
        ("UIListener", null, ["UIListener", "Vantor.UI.UIListener"]),
        ("UIParticleGraphic", typeof(UIParticleGraphic), []),
        ("Vantor.Engine.UI.CInputField", typeof(CInputField), []),
        ("Vantor.Engine.UI.Extensions.UText", null, ["Vantor.Engine.UI.Extensions.UText"]),
    ];

    static readonly Assembly[] sAssemblies = [typeof(Image).Assembly, typeof(UILayoutTypes).Assembly];

    /// <summary>
    /// Every layout name and the class registered for it (null: not built yet), in the order of the format document.
    /// </summary>
    public static IEnumerable<(string Name, Type? Type)> Table()
    {
        foreach (var t in sEngine)
            yield return (t.FullName!, t);
        foreach (var (name, known, classes) in sFramework)
            yield return (name, known ?? Find(classes));
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type?> sFound = new(StringComparer.Ordinal);

    /// <summary>The class answering a framework name of the table (null while it is not built), looked up once.</summary>
    public static Type? Find(string name) => sFound.GetOrAdd(name, static n =>
    {
        foreach (var (entry, known, classes) in sFramework)
            if (entry == n)
                return known ?? Find(classes);
        return null;
    });

    static Type? Find(string[] classes)
    {
        foreach (string c in classes)
            foreach (var asm in sAssemblies)
                if (asm.GetType(c) is { } t)
                    return t;
        return null;
    }

    /// <summary>Registers the whole vocabulary; <see cref="UTypeCache"/> does it before its first lookup.</summary>
    internal static void RegisterAll()
    {
        foreach (var (name, type) in Table())
            if (type != null)
                UTypeCache.Register(name, type);
        // the widget behaviours, and only they of the panel namespace: a layout naming the interface manager (or any
        // other component there) would otherwise take over the interface when the panel is built
        foreach (var t in typeof(UILayoutTypes).Assembly.GetTypes())
            if (t.Namespace == "Vantor.UI.UILuaBehaviour" && !t.IsAbstract && typeof(ULuaBehaviourBase).IsAssignableFrom(t))
                UTypeCache.Register(t);
    }

    /// <summary>A type a layout member can hold an asset of: an engine object that is no component and no scene object.</summary>
    public static bool IsAssetType(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && t != SceneObjectType;

    /// <summary>A type a layout member refers to another object of the panel by: a component type or the scene-object type.</summary>
    public static bool IsReferenceType(Type t) => typeof(Component).IsAssignableFrom(t) || t == SceneObjectType;
}
