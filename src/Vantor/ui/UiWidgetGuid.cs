using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>
/// Marks an object of a panel as a script-visible widget: its script identifier and its widget kind. The kind
/// is derived from the object's components when the component is made and at every enable; a loader that sets
/// <see cref="uitype"/> afterwards overrides it.
/// </summary>
public class UiWidgetGuid : Behaviour
{
    public string UIGuid = "";

    public UIType uitype;

    protected override void OnWake() => uitype = GetUIType();

    protected override void OnEnable() => uitype = GetUIType();

    /// <summary>The widget kind the object's components suggest, in their order on the object.</summary>
    public UIType GetUIType() => GetUIType(SceneObject);

    /// <summary>
    /// Image-like, text-like and button components set the kind and the walk goes on (the last of them met wins);
    /// a rich-text label with markup on and every control decide at once.
    /// </summary>
    public static UIType GetUIType(SceneObject obj)
    {
        var kind = UIType.BaseTransform;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
                continue;
            var t = c.GetType();
            if (UILayoutTypes.ImageType.IsAssignableFrom(t) || Is(t, "Vantor.UIExpand.RayCastMask"))
                kind = UIType.Image;
            else if (t == UILayoutTypes.TextType)
                kind = UIType.Text;
            else if (t == typeof(CText))
            {
                if (((CText)c).RichText)
                    return UIType.InlineText;
                kind = UIType.Text;
            }
            else if (UILayoutTypes.ButtonType.IsAssignableFrom(t))
                kind = UIType.Button;
            else if (Decisive(t) is { } decided)
                return decided;
        }
        return kind;
    }

    // the controls, in the order they are tried: a component that is more than one of them is the first
    static readonly (string Name, Type? Type, UIType Kind)[] sDecisive =
    [
        ("", typeof(Engine.UI.Toggle), UIType.Toggle),
        ("", typeof(Engine.UI.Dropdown), UIType.Dropdown),
        ("Vantor.UIExpand.TDropdown", null, UIType.Dropdown),
        ("", typeof(Engine.UI.ScrollRect), UIType.ScrollRect),
        ("", typeof(Engine.UI.InputField), UIType.InputField),
        ("", typeof(Engine.UI.Slider), UIType.Slider),
        ("", typeof(Engine.UI.Scrollbar), UIType.Scrollbar),
        ("Vantor.UI.UILuaBehaviour.UJoystick", null, UIType.JoyStick),
        ("", typeof(Engine.UI.ToggleGroup), UIType.ToggleGroup),
        ("", typeof(Engine.UI.RawImage), UIType.RawImage),
        ("Vantor.UIExpand.MiniMap", null, UIType.MiniMap),
        ("UScrollList", null, UIType.ScrollList),
        ("Radar", null, UIType.Radar),
    ];

    static UIType? Decisive(Type t)
    {
        foreach (var (name, known, kind) in sDecisive)
            if ((known ?? UILayoutTypes.Find(name)) is { } k && k.IsAssignableFrom(t))
                return kind;
        return null;
    }

    static bool Is(Type t, string name) => UILayoutTypes.Find(name) is { } k && k.IsAssignableFrom(t);

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UiWidgetGuid)source;
        UIGuid = s.UIGuid;
        uitype = s.uitype;
    }
}
