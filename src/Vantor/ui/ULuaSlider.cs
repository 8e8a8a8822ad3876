using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The widget behaviour of a slider: range and value guarded against bad script input, changes to one script function.</summary>
public class ULuaSlider : ULuaUIBase
{
    Slider? _slider;

    public Action<float>? onValueChange;

    public Slider? slider => IsAlive(_slider) ? _slider : _slider = SceneObject.GetComponent<Slider>();

    protected override void OnWake()
    {
        base.OnWake();
        slider?.OnValueChanged.AddListener(OnClickLuaFunc);
    }

    public void OnClickLuaFunc(float value) => UResCallback.Call(onValueChange, value, "slider change");

    public float GetValue() => slider?.Value ?? 0;

    /// <summary>An empty or inverted range is warned of and still applied, maximum first (the slider clamps its value at each step).</summary>
    public void SetMaxOrMinValue(float maxvalue, float minvalue)
    {
        if (slider is not { } s)
            return;
        if (maxvalue <= minvalue)
            ULogger.Warn("{0}", "设置的最小值大于等于最大值");
        s.MaxValue = maxvalue;
        s.MinValue = minvalue;
    }

    /// <summary>A value outside the range is refused with a warning; the bounds themselves are accepted.</summary>
    public void SetValue(float value)
    {
        if (slider is not { } s)
            return;
        if (value > s.MaxValue)
            ULogger.Warn("{0}", "设置的值大于最大值");
        else if (value < s.MinValue)
            ULogger.Warn("{0}", "设置的值小于最小值");
        else
            s.Value = value;
    }

    public void AddValueChangeEvent(Action<float>? callback) => onValueChange = callback;

    /// <summary>Accepted; the one function is emptied by <see cref="RemoveAllValueChangeEvent"/>.</summary>
    public void RemoveValueChangeEvent(int index)
    {
    }

    public void RemoveAllValueChangeEvent() => onValueChange = null;

    public override void OnClose()
    {
        base.OnClose();
        onValueChange = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
