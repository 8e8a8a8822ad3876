/*
 * Relays script calls to the slider widget through Open, which names the operation for Forward;
 * when that yields null, setters do nothing and the getter returns its fallback.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a slider.</summary>
public class ULuaSliderPort : ULuaUIBasePort
{
    const string kName = "ULuaSliderPort";

    ULuaSlider? _slider;

    ULuaSlider? Open(string operation) => Forward(ref _slider, kName, operation);

    /// <summary>
    /// A result of 0 can be the slider's real value or mean that no widget was reached, so it
    /// proves neither.
    /// </summary>
    public float GetValue() => Open(nameof(GetValue))?.GetValue() ?? 0;

    public void SetMaxOrMinValue(float maxvalue, float minvalue) => Open(nameof(SetMaxOrMinValue))?.SetMaxOrMinValue(maxvalue, minvalue);

    public void SetValue(float value) => Open(nameof(SetValue))?.SetValue(value);

    public void AddValueChangeEvent(Action<float>? callback) => Open(nameof(AddValueChangeEvent))?.AddValueChangeEvent(callback);

    public void RemoveValueChangeEvent(int index) => Open(nameof(RemoveValueChangeEvent))?.RemoveValueChangeEvent(index);

    public void RemoveAllValueChangeEvent() => Open(nameof(RemoveAllValueChangeEvent))?.RemoveAllValueChangeEvent();

    public override UIType GetUIType() => UIType.Slider;
}
