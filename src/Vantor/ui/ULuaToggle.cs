using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of a toggle: state changes go to one script function, and the label shows
/// <see cref="ChangeColor"/> while the toggle is on and its own colour (<see cref="TempColor"/>) again when it
/// goes off, unless a script recoloured it meanwhile.
/// </summary>
public class ULuaToggle : ULuaUIBase
{
    Toggle? _toggle;

    /// <summary>The script's state function.</summary>
    public Action<bool>? onValueChange;

    /// <summary>The label's colour while on; the manager's toggle colour when the widget is made.</summary>
    public Color ChangeColor;

    /// <summary>The toggle's label: the first text here or below.</summary>
    public Text? ChildText;

    /// <summary>The label's own colour, kept while <see cref="ChangeColor"/> is shown.</summary>
    public Color TempColor;

    public Toggle? toggle => IsAlive(_toggle) ? _toggle : _toggle = SceneObject.GetComponent<Toggle>();

    /// <summary>Near enough to count as the same colour: the squared differences sum below 1e-10.</summary>
    public static bool SameColor(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }

    protected override void OnWake()
    {
        base.OnWake();
        toggle?.OnValueChanged.AddListener(OnClickLuaFunc);
        ChangeColor = UIManager.ToggleChangeColor;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PrepareLabel(true);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        PrepareLabel(false);
    }

    void PrepareLabel(bool enabling)
    {
        if (enabling && !IsAlive(ChildText))
            ChildText = FindLabel();
        if (!IsAlive(ChildText) || SameColor(ChildText!.Color, ChangeColor))
            return;
        TempColor = ChildText.Color;
        if (toggle is { IsOn: true })
            ChildText.Color = ChangeColor;
    }

    Text? FindLabel() => SceneObject.GetComponentsInChildren<Text>(true).FirstOrDefault(static t => !t.IsDestroyed);

    public bool GetIsOnState() => toggle?.IsOn ?? false;

    /// <summary>Sets the state when it differs, which raises the toggle's change (script function and label).</summary>
    public void SetToggleState(bool ison)
    {
        if (toggle is { } t && t.IsOn != ison)
            t.IsOn = ison;
    }

    public void AddToggleValueChangeEvent(Action<bool>? callback) => onValueChange = callback;

    /// <summary>Accepted; the one function is emptied by <see cref="RemoveAllValueChangeEvent"/>.</summary>
    public void RemoveValueChangeEvent(int index)
    {
    }

    public void RemoveAllValueChangeEvent() => onValueChange = null;

    public void OnClickLuaFunc(bool ison)
    {
        UResCallback.Call(onValueChange, ison, "toggle change");
        if (!IsAlive(this))
            return;
        if (!IsAlive(ChildText))
            ChildText = FindLabel();
        if (ChildText is not { } label)
            return;
        bool shown = SameColor(label.Color, ChangeColor);
        if (ison && !shown)
        {
            TempColor = label.Color;
            label.Color = ChangeColor;
        }
        else if (!ison && shown)
            label.Color = TempColor;
    }

    public void SetBackGroundImage(string respath, bool IsAsyn)
    {
        if (toggle?.TargetGraphic is not { IsDestroyed: false } g)
        {
            ULogger.Error("{0}", SceneObject.Name + ":上的toggle组件targetGraphic为空");
            return;
        }
        LoadInto(g, respath, IsAsyn);
    }

    public void SetCheckMarkImage(string respath, bool IsAsyn)
    {
        if (toggle?.Graphic is not { IsDestroyed: false } g)
        {
            ULogger.Error("{0}", SceneObject.Name + ":上的toggle组件Graphic为空");
            return;
        }
        LoadInto(g, respath, IsAsyn);
    }

    void LoadInto(Graphic graphic, string respath, bool IsAsyn)
    {
        if (graphic.SceneObject.GetComponent<Image>() is not { IsDestroyed: false } img || string.IsNullOrEmpty(respath))
            return;
        if (!IsAlive(panelmanager))
        {
            ULogger.Warn("{0} of {1}: no panel to load {2} through", "toggle image", SceneObject.Name, respath);
            return;
        }
        panelmanager!.SynGetSprite(respath, s =>
        {
            if (IsAlive(img) && s is { IsDestroyed: false })
                img.Sprite = s;
        }, IsAsyn);
    }

    public override void OnClose()
    {
        base.OnClose();
        onValueChange = null;
    }

    /// <summary>The label is found again and the colour taken from the manager by the copy itself.</summary>
    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
