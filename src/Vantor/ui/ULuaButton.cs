using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of a button: its click (the button's own event, not the pointer listener's) calls one
/// script function, and scripts can swap the pressed and disabled sprites of its sprite-state transition.
/// </summary>
public class ULuaButton : ULuaUIBase
{
    Button? _button;

    /// <summary>The script's click function.</summary>
    public Action? onClick;

    public Button? button => IsAlive(_button) ? _button : _button = SceneObject.GetComponent<Button>();

    protected override void OnWake()
    {
        base.OnWake();
        button?.OnClick.AddListener(OnClickLuaFunc);
    }

    public override void AddClick(Action? callback) => onClick = callback;

    /// <summary>Accepted; the one click function is emptied by <see cref="RemoveAllClick"/>.</summary>
    public override void RemoveClick(int index)
    {
    }

    public override void RemoveAllClick() => onClick = null;

    public void OnClickLuaFunc() => UResCallback.Call(onClick, "button click");

    /// <summary>Replaces the pressed and the disabled sprite of the transition, each only for a non-empty path.</summary>
    public void SetSwapSprite(string Prerespath, string Disrespath, bool IsAsyn)
    {
        if (!IsAlive(panelmanager))
        {
            ULogger.Warn("SetSwapSprite: {0} belongs to no panel; nothing is loaded", SceneObject.Name);
            return;
        }
        if (!string.IsNullOrEmpty(Prerespath))
            panelmanager!.SynGetSprite(Prerespath, s => Swap(s, pressed: true), IsAsyn);
        if (!string.IsNullOrEmpty(Disrespath))
            panelmanager!.SynGetSprite(Disrespath, s => Swap(s, pressed: false), IsAsyn);
    }

    void Swap(Sprite? sprite, bool pressed)
    {
        if (!IsAlive(this) || button is not { } b || sprite is not { IsDestroyed: false })
            return;
        var state = b.SpriteState;
        b.SpriteState = pressed ? state with { PressedSprite = sprite } : state with { DisabledSprite = sprite };
    }

    public override void OnClose()
    {
        base.OnClose();
        onClick = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
