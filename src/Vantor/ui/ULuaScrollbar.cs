using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a scrollbar: script sets within 0 to 1, and every change (a script's set too) to one script function.</summary>
public class ULuaScrollbar : ULuaUIBase
{
    Scrollbar? _scrollbar;

    public Action<float>? onValueChange;

    public Scrollbar? scrollbar => IsAlive(_scrollbar) ? _scrollbar : _scrollbar = SceneObject.GetComponent<Scrollbar>();

    protected override void OnWake()
    {
        base.OnWake();
        scrollbar?.OnValueChanged.AddListener(OnClickLuaFunc);
    }

    /// <summary>Sets the value when it lies in [0, 1] (anything else, a NaN too, is refused with an error).</summary>
    public void SetBarValue(float value)
    {
        if (!(value >= 0 && value <= 1))
        {
            ULogger.Error("{0}", "设置的值应该介于0 - 1之间");
            return;
        }
        if (scrollbar is { } s)
            s.Value = value;
    }

    public void OnClickLuaFunc(float value) => UResCallback.Call(onValueChange, value, "scrollbar change");

    public void AddValueChangeEvent(Action<float>? luafunc) => onValueChange = luafunc;

    /// <summary>Accepted; the function stays until another replaces it or the panel closes.</summary>
    public void RemoveValueChangeEvent(int index)
    {
    }

    /// <summary>Accepted; the function stays until another replaces it or the panel closes.</summary>
    public void RemoveAllValueChangeEvent()
    {
    }

    public override void OnClose()
    {
        base.OnClose();
        onValueChange = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
